using System.Globalization;

namespace Zentrel;

/// <summary>The game's command line. Every option is documented in the README.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>Level to start, counting from 1 as players see levels.</summary>
    public int? Level { get; private set; }

    public string Platform { get; private set; } = "desktop";

    /// <summary>Level to solve (from 1), or 0 for all.</summary>
    public int? Solve { get; private set; }

    /// <summary>Worker threads of <c>--solve all</c> (one engine each); null: the processor count.</summary>
    public int? Jobs { get; private set; }

    public bool Demo { get; private set; }

    /// <summary>A level code to play instead of the next level of the sequence.</summary>
    public string? PlayCode { get; private set; }

    /// <summary>Shipped level (from 1) whose level code is printed.</summary>
    public int? LevelCode { get; private set; }

    /// <summary>Where the contact sheet of every level goes (PNG); null when not asked for.</summary>
    public string? LevelSheet { get; private set; }

    /// <summary>The vehicle contact sheet: "side" or "top"; null when not asked for.</summary>
    public string? Gallery { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Opens the level editor once the first level shows.</summary>
    public bool Editor { get; private set; }

    /// <summary>Opens the debug console from the start.</summary>
    public bool Debug { get; private set; }

    /// <summary>Every log line on the terminal, not only warnings and errors (the log file always has them all).</summary>
    public bool Verbose { get; private set; }

    /// <summary>A page to open over the first level once it shows (for looking at pages), by its id's name.</summary>
    public UIPageId? Page { get; private set; }

    public const string Usage =
        "usage: Zentrel [--data-dir DIR] [--headless] [--frames N] [--screenshot FILE] [--level N] [--play-code CODE] [--level-code N] " +
        "[--platform desktop|device] [--solve N|all] [--jobs N] [--level-sheet FILE] [--demo] [--gallery side|top] [--editor] [--debug] [--verbose] [--page NAME] [--help]";

    /// <summary>Parses the arguments; a bad one throws <see cref="CommandLineException"/> with a one-line message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"option {a} needs a value");
                return args[++i];
            }
            int Positive(string v)
            {
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                    throw new CommandLineException($"option {a} needs a whole number of at least 1, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir":
                    c.DataDir = Value();
                    if (c.DataDir.Trim().Length == 0) throw new CommandLineException("option --data-dir needs a folder, not an empty name");
                    break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = Positive(Value()); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--level": c.Level = Positive(Value()); break;
                case "--platform":
                    var p = Value();
                    if (p != "desktop" && p != "device") throw new CommandLineException($"option --platform takes desktop or device, not '{p}'");
                    c.Platform = p;
                    break;
                case "--solve":
                    var s = Value();
                    c.Solve = s == "all" ? 0 : Positive(s);
                    break;
                case "--jobs": c.Jobs = Positive(Value()); break;
                case "--demo": c.Demo = true; break;
                case "--play-code": c.PlayCode = Value(); break;
                case "--level-code": c.LevelCode = Positive(Value()); break;
                case "--level-sheet": c.LevelSheet = Value(); break;
                case "--gallery":
                    var g = Value();
                    if (g != "side" && g != "top") throw new CommandLineException($"option --gallery takes side or top, not '{g}'");
                    c.Gallery = g;
                    break;
                case "--debug": c.Debug = true; break;
                case "--editor": c.Editor = true; break;
                case "--page":
                    var page = Value();
                    c.Page = Enum.TryParse<UIPageId>(page, ignoreCase: false, out var id) && Enum.IsDefined(id) && !char.IsDigit(page[0]) ? id
                        : throw new CommandLineException($"option --page needs a page name ({string.Join(", ", Enum.GetNames<UIPageId>())}), not '{page}'");
                    break;
                case "--verbose": c.Verbose = true; break;
                case "--help" or "-h": c.Help = true; break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        if (c.PlayCode != null && (c.Level != null || c.Solve != null))
            throw new CommandLineException("option --play-code plays its own level: leave out --level and --solve");
        if (c.Editor && (c.Solve != null || c.PlayCode != null)) throw new CommandLineException("option --editor opens the level editor: leave out --solve and --play-code");
        if (c.Jobs != null && c.Solve == null) throw new CommandLineException("option --jobs goes with --solve");
        if (c.LevelSheet != null && c.Headless) throw new CommandLineException("option --level-sheet needs the window (leave out --headless)");
        if (c.Screenshot != null && c.Headless) throw new CommandLineException("option --screenshot needs the window (leave out --headless)");
        return c;
    }
}

/// <summary>A bad command line; the message is one line for the player.</summary>
public sealed class CommandLineException(string message) : Exception(message);
