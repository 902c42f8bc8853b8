/*
 * Turns the argument list into an immutable set of options, read from left to right. Each option
 * replaces the record with a changed copy, so a repeated option keeps its last value. Bad input
 * ends the parse with a UsageException, whose message is meant for the user.
 */
using System.Globalization;

namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record Options
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no count was given; a parsed count is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string Scene { get; init; } = "Boot";
    public string? DataDir { get; init; }
    public string? CloudDir { get; init; }
    public bool Help { get; init; }
}

public sealed class UsageException(string message) : Exception(message);

public static class CommandLine
{
    public const string Usage = """
        Usage: Game [options]
          --headless        run without a window
          --frames N        stop after N frames
          --scene NAME      first scene to load (default: Boot)
          --data-dir DIR    folder for prefs, logs and saves (default: the per-user data folder)
          --cloud-dir DIR   folder of the cloud save stand-in (default: beside the data folder)
          --help            show this text
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                // Parsing goes on after help, so an unknown option later in the list still throws.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--frames":
                    string n = Value(args, ref i, arg);
                    // NumberStyles.None takes digits only: "-5", "+5" and "1,000" fail to parse,
                    // as does a number too big for an int, while "0" parses and is refused by the
                    // second test.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                        throw new UsageException($"--frames needs a positive whole number, not \"{n}\"");
                    o = o with { Frames = frames };
                    break;
                case "--scene": o = o with { Scene = Value(args, ref i, arg) }; break;
                case "--data-dir": o = o with { DataDir = Value(args, ref i, arg) }; break;
                case "--cloud-dir": o = o with { CloudDir = Value(args, ref i, arg) }; break;
                default: throw new UsageException($"unknown option \"{arg}\"");
            }
        }
        return o;
    }

    /// <summary>
    /// Moves the caller's index on to the value, so the loop's own i++ then lands on the next
    /// option.
    /// </summary>
    static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        // In "--scene --headless" the scene counts as missing instead of being named "--headless";
        // a single dash, as in "-h", is accepted as a value.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value");
        return args[++i];
    }
}
