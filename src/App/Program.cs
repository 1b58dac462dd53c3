using System.Globalization;
using Shoal.Engine.Raylib;

namespace Shoal.App;

public static class Program
{
    private const string Usage = "usage: Shoal [--frames N] [--screenshot FILE.png] [--seed N]";

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        using var host = new RaylibHost(options);
        DemoScene.Build(host.World);
        return host.Run();
    }

    /// <summary>Reads the command line; false with a message for unknown flags and bad values.</summary>
    public static bool TryParse(string[] args, out WindowOptions options, out string error)
    {
        int? frames = null, seed = null;
        string? screenshot = null;
        options = new WindowOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag is "-h" or "--help") { error = "Shoal: a school of fish, a winding course, a boss."; return false; }
            if (flag is not ("--frames" or "--screenshot" or "--seed"))
            {
                error = $"Unknown option '{flag}'.";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                error = $"{flag} needs a value.";
                return false;
            }
            string value = args[++i];
            switch (flag)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'.";
                        return false;
                    }
                    frames = f;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s))
                    {
                        error = $"--seed needs a whole number, not '{value}'.";
                        return false;
                    }
                    seed = s;
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a .png file name, not '{value}'.";
                        return false;
                    }
                    screenshot = value;
                    break;
            }
        }
        options = new WindowOptions { Frames = frames, Seed = seed, ScreenshotPath = screenshot };
        return true;
    }
}
