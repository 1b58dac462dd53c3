using System.Text;
using Shoal.Engine;

namespace Project;

/// <summary>
/// The AES key and IV of the save records. Each is, in this order of precedence: the value set here since the
/// current world was created (each world has its own); the environment variable <see cref="KeyVariable"/> / <see cref="IvVariable"/>
/// when set and not empty; the build's value (<see cref="BuildAesKey"/> / <see cref="BuildAesIV"/>).
/// A save can only be read with the pair that wrote it. The values are never logged.
/// </summary>
/// <remarks>A new <see cref="World"/> drops values set here, so set them after creating the world.</remarks>
public static class SaveCrypto
{
    public const string KeyVariable = "SHOAL_SAVE_KEY";
    public const string IvVariable = "SHOAL_SAVE_IV";

    /// <summary>The key every build has used so far: 32 ASCII characters.</summary>
    public const string BuildAesKey = "Shoal.SaveKey.2026.Tv-7Qm3Zp9Lw4";
    /// <summary>The IV every build has used so far: 16 ASCII characters.</summary>
    public const string BuildAesIV = "Shoal.SaveIV.r1x";

    public const int KeyBytes = 32;
    public const int IvBytes = 16;

    /// <summary>One world's resolved or set values.</summary>
    private sealed class State
    {
        public string? Key;
        public string? Iv;
    }

    private static State Own => World.Current.Services.GetOrAdd<State>();

    /// <summary>The key text; its UTF-8 bytes must be exactly 32. Setting an invalid value throws and keeps the old one.</summary>
    /// <exception cref="InvalidOperationException">The environment variable holds a text of the wrong length.</exception>
    public static string AesKey
    {
        get => World.HasCurrent ? Own.Key ??= ResolveKey() : ResolveKey();
        set => Own.Key = Check(value, KeyBytes, nameof(AesKey));
    }

    /// <summary>The IV text; its UTF-8 bytes must be exactly 16. Setting an invalid value throws and keeps the old one.</summary>
    /// <exception cref="InvalidOperationException">The environment variable holds a text of the wrong length.</exception>
    public static string AesIV
    {
        get => World.HasCurrent ? Own.Iv ??= ResolveIv() : ResolveIv();
        set => Own.Iv = Check(value, IvBytes, nameof(AesIV));
    }

    /// <summary>Resolves both values now, so that a wrong setting fails here rather than look like a damaged save.</summary>
    public static void ThrowIfInvalid()
    {
        _ = AesKey;
        _ = AesIV;
    }

    /// <summary>
    /// One line naming the first of <see cref="KeyVariable"/> and <see cref="IvVariable"/> that is set to a value
    /// of the wrong length, or null when both are usable (an empty or unset variable means the build's value).
    /// The values themselves are never part of the line.
    /// </summary>
    public static string? EnvironmentProblem()
        => Problem(KeyVariable, KeyBytes, "key") ?? Problem(IvVariable, IvBytes, "IV");

    private static string? Problem(string variable, int bytes, string what)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(env)) return null;
        int n = Encoding.UTF8.GetByteCount(env);
        return n == bytes ? null
            : $"{variable} must be {bytes} bytes ({bytes} ASCII characters) but is {n} bytes long: fix it, or unset it to use the build's {what}.";
    }

    private static string ResolveKey() => Resolve(KeyVariable, BuildAesKey, KeyBytes, "key");
    private static string ResolveIv() => Resolve(IvVariable, BuildAesIV, IvBytes, "IV");

    private static string Resolve(string variable, string buildValue, int bytes, string what)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(env)) return buildValue;
        var problem = Problem(variable, bytes, what);
        if (problem is not null) throw new InvalidOperationException(problem);
        return env;
    }

    private static string Check(string value, int bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        int n = Encoding.UTF8.GetByteCount(value);
        if (n != bytes)
            throw new ArgumentException($"{name} must be {bytes} bytes ({bytes} ASCII characters) but is {n} bytes long.", name);
        return value;
    }
}
