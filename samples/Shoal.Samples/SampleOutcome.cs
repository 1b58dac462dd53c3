namespace Shoal.Samples;

/// <summary>What <see cref="SampleCommandLine.Parse"/> found.</summary>
public enum SampleOutcome
{
    /// <summary>Open the sample the launch names.</summary>
    Run,
    /// <summary>-h or --help: print <see cref="SampleCommandLine.Usage"/> and exit 0.</summary>
    Help,
    /// <summary>The message says what is wrong in one line; exit 2 before any window opens.</summary>
    Refused,
}
