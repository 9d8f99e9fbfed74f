using System.Globalization;

namespace Dornak.Platform;

/// <summary>The command line of the game.</summary>
public sealed class GameOptions
{
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames (0: run until quit).</summary>
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>Stop after the first frame drawn with the start location and its HUD on screen, printing the time since the process started.</summary>
    public bool ExitWhenReady { get; set; }
    /// <summary>Stop this many frames after the first frame drawn with the home location and its HUD on screen (0: not).</summary>
    public int FramesAfterHome { get; set; }
    /// <summary>The window steps the game <see cref="FixedDelta"/> a frame, whatever the frame took (pictures that repeat).</summary>
    public bool FixedStep { get; set; }
    public string? Scene { get; set; }
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    public int Seed { get; set; } = 12345;
    /// <summary>Fixed frame step of a headless run, in seconds.</summary>
    public float FixedDelta { get; set; } = 1f / 60f;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// <summary>Turns the debug console (backquote) on in any build; Debug builds have it anyway.</summary>
    public bool DebugConsole { get; set; }
    /// <summary>Check every content file, print each fault, and exit (0: none, 2: some) without playing.</summary>
    public bool CheckContent { get; set; }
    /// <summary>Debug console actions to run once each, as soon as the game has registered them (scripted screenshots).</summary>
    public List<string> DebugActions { get; } = new();
    /// <summary>Run the auto-play bot headless in a throwaway data folder and print a line a simulated day (<c>--bot</c>).</summary>
    public bool Bot { get; set; }
    /// <summary>Simulated days of a <see cref="Bot"/> run (<c>--days N</c>).</summary>
    public int BotDays { get; set; } = 7;
    private bool _daysGiven;

    /// <summary>How a run without a player answers (<c>--auto-answer</c>, in order, over the settings).</summary>
    public List<string> AutoAnswers { get; } = new();

    /// <summary>The words <c>--auto-answer</c> takes: the stand-ins' scripted answers, and the cloud restore question's.</summary>
    public static readonly string[] AutoAnswerWords = ["accept", "cancel", "fail", "never", "restore", "keep"];

    public const string Usage =
        "Usage: Dornak.Desktop [--headless] [--frames N] [--frames-after-home N] [--fixed-step] [--screenshot FILE.png]\n" +
        "                      [--exit-when-ready] [--scene NAME]\n" +
        "                      [--data-dir DIR] [--content DIR] [--seed N] [--size WxH]\n" +
        "                      [--debug-console] [--debug-action NAME]... [--auto-answer WORD[,WORD]]\n" +
        "                      | --check-content [--content DIR]\n" +
        "                      | --headless --bot [--days N] [--seed N] [--content DIR]";

    /// <summary>Parses arguments; throws <see cref="ArgumentException"/> with a clear message on bad input.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                var v = args[++i];
                // An empty value would quietly mean the default (for --data-dir, the player's real folder).
                if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"{a} needs a value, not an empty one");
                return v;
            }
            int NextInt(int min)
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{s}'");
                return v;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(1); break;
                case "--screenshot": o.Screenshot = PngFile(Next()); break;
                case "--exit-when-ready": o.ExitWhenReady = true; break;
                case "--frames-after-home": o.FramesAfterHome = NextInt(1); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--scene": o.Scene = SceneName(Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--content": o.ContentDir = Next(); break;
                case "--seed": o.Seed = NextInt(int.MinValue); break;
                case "--debug-console": o.DebugConsole = true; break;
                case "--check-content": o.CheckContent = true; break;
                case "--debug-action": o.DebugActions.Add(Next()); break;
                case "--bot": o.Bot = true; break;
                case "--days": o.BotDays = NextInt(1); o._daysGiven = true; break;
                case "--auto-answer":
                    foreach (var word in Next().Split(',', StringSplitOptions.TrimEntries))
                    {
                        var answer = word.ToLowerInvariant();
                        if (!AutoAnswerWords.Contains(answer)) throw new ArgumentException($"--auto-answer takes {string.Join(", ", AutoAnswerWords)} (comma-separated), not '{word}'");
                        o.AutoAnswers.Add(answer);
                    }
                    break;
                case "--size":
                    var s = Next().Split('x');
                    if (s.Length != 2 || !int.TryParse(s[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(s[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
                        throw new ArgumentException($"--size needs WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, not '{string.Join('x', s)}'");
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--help" or "-h":
                    throw new ArgumentException(Usage);
                default:
                    if (a.StartsWith('-')) throw new ArgumentException($"unknown option '{a}'\n{Usage}");
                    throw new ArgumentException($"unexpected argument '{a}' (every value follows its option)\n{Usage}");
            }
        }
        if (o.Screenshot is not null && o.Frames == 0 && o.FramesAfterHome == 0) throw new ArgumentException("--screenshot needs --frames N or --frames-after-home N");
        if (o.FramesAfterHome > 0 && o.Headless) throw new ArgumentException("--frames-after-home needs the window: it cannot be used with --headless");
        if (o.Screenshot is not null && o.Headless) throw new ArgumentException("--screenshot needs the window: it cannot be used with --headless");
        if (o.Bot && !o.Headless) throw new ArgumentException("--bot runs headless: add --headless");
        if (o.Bot && o.DataDir is not null) throw new ArgumentException("--bot plays in a throwaway data folder of its own: it cannot be used with --data-dir");
        if (o.Bot && o.Frames > 0) throw new ArgumentException("--bot runs by days: use --days N, not --frames");
        if (o._daysGiven && !o.Bot) throw new ArgumentException("--days needs --bot");
        if (o.BotDays > MaxBotDays) throw new ArgumentException($"--days takes at most {MaxBotDays}");
        if (o.ExitWhenReady && o.Headless) throw new ArgumentException("--exit-when-ready needs the window: it cannot be used with --headless");
        return o;
    }

    public const int MaxBotDays = 10000;

    public const int MinWidth = 320, MinHeight = 200;
    /// <summary>The largest window side the window library can make on common displays and drivers.</summary>
    public const int MaxSide = 8192;

    /// <summary>A scene is named, not located: a path could reach outside the content's scenes.</summary>
    private static string SceneName(string name)
    {
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                throw new ArgumentException($"--scene needs the name of a scene in content/scenes (letters, digits, '-' and '_'), not '{name}'");
        return name;
    }

    private static string PngFile(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException($"--screenshot needs a FILE.png, not '{path}'");
        if (Directory.Exists(path)) throw new ArgumentException($"--screenshot needs a file, and '{path}' is a folder");
        return path;
    }
}

/// <summary>Where the player's data and the logs live.</summary>
public static class UserFolders
{
    public const string AppFolder = "dornak";

    /// <summary>Saves: $XDG_DATA_HOME/dornak (default ~/.local/share/dornak), or --data-dir.</summary>
    public static string Data(GameOptions? options)
    {
        if (!string.IsNullOrEmpty(options?.DataDir)) return Path.GetFullPath(options.DataDir);
        return Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), AppFolder);
    }

    /// <summary>Logs: $XDG_STATE_HOME/dornak (default ~/.local/state/dornak), or DIR/state under --data-dir.</summary>
    public static string State(GameOptions? options)
    {
        if (!string.IsNullOrEmpty(options?.DataDir)) return Path.Combine(Path.GetFullPath(options.DataDir), "state");
        return Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), AppFolder);
    }

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v) && Path.IsPathRooted(v)) return v;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = AppContext.BaseDirectory;
        return Path.Combine(home, fallback);
    }
}
