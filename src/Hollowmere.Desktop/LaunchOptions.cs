using System.Globalization;

namespace Hollowmere.Desktop;

/// <summary>The command line, parsed and checked. A bad option gives a message that names it.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public string? DataDir { get; init; }
    public bool Help { get; init; }

    public const string USAGE = """
        Usage: Hollowmere [options]

          --headless          simulate without a window and print a summary
          --seconds N         with --headless: simulate N seconds of game time (default 10)
          --data-dir DIR      keep saves and settings in DIR instead of the user data folder
          --help              show this text
        """;

    /// <summary>Parses the arguments; on a problem returns null and says what is wrong in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--seconds":
                    if (!TryValue(args, ref i, a, out var s, out error)) return null;
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float secs) || !float.IsFinite(secs) || secs <= 0f || secs > 1_000_000f)
                    {
                        error = $"--seconds: '{s}' is not a number of seconds between 0 and 1000000.";
                        return null;
                    }
                    o = o with { Seconds = secs };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, a, out var dir, out error)) return null;
                    if (dir.Length == 0 || dir.IndexOf('\0') >= 0)
                    {
                        error = "--data-dir: the folder name is empty or not valid.";
                        return null;
                    }
                    o = o with { DataDir = dir };
                    break;
                default:
                    error = $"Unknown option '{a}'. Try --help.";
                    return null;
            }
        }
        if (o.Seconds != null && !o.Headless)
        {
            error = "--seconds goes with --headless.";
            return null;
        }
        return o;
    }

    private static bool TryValue(IReadOnlyList<string> args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
