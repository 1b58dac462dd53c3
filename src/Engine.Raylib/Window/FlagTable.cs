using System.Text;

namespace Shoal.Engine.Raylib;

/// <summary>One flag of a command line: the name of its value (null for a switch), its help line and how it is taken.</summary>
/// <param name="Value">Placeholder of the flag's value in the usage; null for a switch.</param>
/// <param name="Set">Stores the value (empty for a switch); returns the one-line refusal, or null when it is taken.</param>
public sealed record CommandFlag<T>(string Name, string? Value, string Help, Func<T, string, string?> Set);

/// <summary>Flags that cannot go together, and the line that says so.</summary>
public sealed record FlagClash<T>(Func<T, bool> When, string Message);

/// <summary>
/// The command-line loop the game and the samples share: each executable keeps its own table of flags and clashes,
/// and a refusal is always one line.
/// </summary>
public static class FlagTable
{
    /// <summary>
    /// Reads <paramref name="args"/> into <paramref name="choices"/>: an unknown flag (its line from
    /// <paramref name="unknown"/>), a flag given twice, a missing or refused value and a clash are refused.
    /// </summary>
    /// <returns>The refusal, or null when the whole command line was taken.</returns>
    public static string? Read<T>(string[] args, CommandFlag<T>[] flags, FlagClash<T>[] clashes, T choices, Func<string, string> unknown)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            var flag = Array.Find(flags, f => f.Name == name);
            if (flag is null) return unknown(name);
            if (!seen.Add(name)) return $"{name} is given twice: give each option once.";
            string value = "";
            if (flag.Value is not null)
            {
                if (i + 1 >= args.Length) return $"{name} needs a value ({flag.Value}).";
                value = args[++i];
            }
            if (flag.Set(choices, value) is string problem) return problem;
        }
        foreach (var clash in clashes)
        {
            if (clash.When(choices)) return clash.Message;
        }
        return null;
    }

    /// <summary>The usage's first line, then one aligned line per flag and the help flag's, without a closing newline.</summary>
    public static StringBuilder Usage<T>(string firstLine, CommandFlag<T>[] flags)
    {
        var text = new StringBuilder(firstLine).Append('\n');
        int width = 0;
        foreach (var flag in flags) width = Math.Max(width, Left(flag).Length);
        foreach (var flag in flags) text.Append("  ").Append(Left(flag).PadRight(width + 2)).Append(flag.Help).Append('\n');
        text.Append("  ").Append("-h, --help".PadRight(width + 2)).Append("print this and exit");
        return text;

        static string Left(CommandFlag<T> flag) => flag.Value is null ? flag.Name : $"{flag.Name} {flag.Value}";
    }

    /// <summary>Takes a flag's value as it stands.</summary>
    public static string? Keep(string value, ref string? into)
    {
        into = value;
        return null;
    }

    /// <summary>Turns a switch on.</summary>
    public static string? Switch(ref bool into)
    {
        into = true;
        return null;
    }
}
