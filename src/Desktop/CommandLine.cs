using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
namespace Stackrun.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public string DataDir;
    public bool AdsReady = true;
    public bool Headless;
    public bool Autoplay;
    public int Runs;
    public int Frames;
    public string Screenshot;
    public string Scene;
    public bool Stats;
    public int? MonkeySeed;
    public int? Seed;
    /// <summary>With a window: every frame advances the game by exactly one step of 1/60 s.</summary>
    public bool FixedStep;
    public bool Help;
    /// <summary>--version: print the game's version and stop.</summary>
    public bool Version;
    /// <summary>--record: write every frame's input, with what the game started from, to this file.</summary>
    public string Record;
    /// <summary>--replay: play this recorded game back.</summary>
    public string Replay;
    /// <summary>--check: play this level file by the built-in player and by one who never steers, and say how each went.</summary>
    public string Check;
    /// <summary>--edit: open this level file (a new level when there is none) in the editor.</summary>
    public string Edit;
    /// <summary>The replay read from <see cref="Replay"/>, once it has been checked.</summary>
    public Replay.ReplayFile ReplayData;
    /// <summary>A data folder made for this process alone (a replay's), removed at the end.</summary>
    public string TemporaryDataDir;
    /// <summary>The data folder's lock, held until the game has shut down.</summary>
    public IDisposable FolderLock;
    /// <summary>--choose-level: with --autoplay, the level (a number, or "day") chosen on the levels screen before the first run.</summary>
    public string ChooseLevel;
    /// <summary>--date: the day (UTC) whose level of the day is played, instead of today.</summary>
    public DateOnly? Date;
    /// <summary>The window's opening size in pixels; 0 keeps the portrait default.</summary>
    public int Width, Height;

    /// <summary>Measuring runs (a frame budget or figures asked for) run without vertical sync.</summary>
    public bool Unthrottled => Stats || Frames > 0;

    /// <summary>The user's own data folder on this system, with a folder of the game's in it.</summary>
    public static string DefaultDataDir => DataDirFor(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "unix",
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>
    /// Windows: the local application data folder (%LOCALAPPDATA%); macOS: ~/Library/Application Support;
    /// elsewhere: $XDG_DATA_HOME when it is an absolute path, else ~/.local/share.
    /// </summary>
    public static string DataDirFor(string system, Func<string, string> env, string home, string localAppData)
    {
        string root = system switch
        {
            "windows" => localAppData,
            "macos" => Path.Combine(home, "Library", "Application Support"),
            _ => env("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(root, "Stackrun");
    }
}

/// <summary>Parses the options of the executable; every mistake becomes one sentence for the user.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: Stackrun [--version] [--data-dir DIR] [--ads ready|none] [--headless] [--autoplay] [--runs K] [--frames N] " +
        "[--screenshot FILE] [--scene NAME|INDEX] [--stats] [--monkey SEED] [--seed N] [--fixed-step] [--size WxH] [--record FILE] [--replay FILE] [--check FILE.json] [--choose-level N|day] [--date YYYY-MM-DD] [--edit FILE.json]";

    /// <summary>The smallest window the interface stays usable in; also the window's minimum size.</summary>
    public const int MinWidth = 270, MinHeight = 480;
    public const int MaxSide = 8192;

    /// <summary>The options, or null with <paramref name="error"/> set to the sentence to show.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inlineValue = arg[(eq + 1)..]; }

            string Value()
            {
                if (inlineValue != null) return inlineValue;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--headless": o.Headless = Flag(name, inlineValue, ref error); break;
                case "--autoplay": o.Autoplay = Flag(name, inlineValue, ref error); break;
                case "--stats": o.Stats = Flag(name, inlineValue, ref error); break;
                case "--fixed-step": o.FixedStep = Flag(name, inlineValue, ref error); break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) error = "option --data-dir needs a folder";
                    break;
                case "--ads":
                    {
                        var v = Value();
                        if (v == "ready") o.AdsReady = true;
                        else if (v == "none") o.AdsReady = false;
                        else error = v == null ? "option --ads needs a value, ready or none" : $"bad value '{v}' for --ads (ready or none)";
                        break;
                    }
                case "--runs": o.Runs = Count(name, Value(), ref error); break;
                case "--frames": o.Frames = Count(name, Value(), ref error); break;
                case "--screenshot": o.Screenshot = Value(); error = CheckScreenshot(o.Screenshot); break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) error = "option --scene needs a scene name or index";
                    break;
                case "--monkey":
                    {
                        var v = Value();
                        if (int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int seed)) o.MonkeySeed = seed;
                        else error = v == null ? "option --monkey needs a seed (a whole number)" : $"bad value '{v}' for --monkey (a whole number)";
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed)) o.Seed = seed;
                        else error = v == null ? "option --seed needs a whole number" : $"bad value '{v}' for --seed (a whole number)";
                        break;
                    }
                case "--size": Size(Value(), o, ref error); break;
                case "--choose-level":
                    {
                        var v = Value();
                        if (v == "day" || int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n >= 1) o.ChooseLevel = v;
                        else error = v == null ? "option --choose-level needs a level number or day" : $"bad value '{v}' for --choose-level (a level number from 1 up, or day)";
                        break;
                    }
                case "--date":
                    {
                        var v = Value();
                        if (DateOnly.TryParseExact(v ?? "", "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day)) o.Date = day;
                        else error = v == null ? "option --date needs a day, YYYY-MM-DD" : $"bad value '{v}' for --date (a day, YYYY-MM-DD)";
                        break;
                    }
                case "--record":
                    o.Record = Value();
                    if (string.IsNullOrWhiteSpace(o.Record)) error = "option --record needs a file name";
                    break;
                case "--replay":
                    o.Replay = Value();
                    if (string.IsNullOrWhiteSpace(o.Replay)) error = "option --replay needs a file name";
                    break;
                case "--edit":
                    o.Edit = Value();
                    if (string.IsNullOrWhiteSpace(o.Edit)) error = "option --edit needs a level file";
                    break;
                case "--check":
                    o.Check = Value();
                    if (string.IsNullOrWhiteSpace(o.Check)) error = "option --check needs a level file";
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }
            if (error != null) return null;
        }

        if (o.Help || o.Version) return o;
        if (o.Headless && o.Screenshot != null) error = "--screenshot needs a window and cannot be used with --headless";
        else if (o.Headless && o.Width > 0) error = "--size sets the window's size and cannot be used with --headless";
        else if (o.Runs > 0 && !o.Autoplay && o.MonkeySeed == null) error = "--runs counts the built-in player's runs and needs --autoplay";
        else if (o.Autoplay && o.MonkeySeed != null) error = "--autoplay and --monkey cannot be used together";
        else if (o.ChooseLevel != null && !o.Autoplay) error = "--choose-level is the built-in player's choice and needs --autoplay";
        else if (o.Replay != null) error = ReplayConflict(o);
        else if (o.Edit != null && (o.Autoplay || o.MonkeySeed != null || o.Record != null || o.Scene != null || o.Check != null))
            error = "--edit opens the editor and cannot be used with --autoplay, --monkey, --record, --scene or --check";
        else if (o.Check != null && args.Count > 2) error = "--check plays the level by itself and takes no other option";
        return error == null ? o : null;
    }

    /// <summary>A screenshot is a PNG file in a folder that exists: refused now rather than after the whole run.</summary>
    static string CheckScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "option --screenshot needs a file name";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"bad value '{path}' for --screenshot (a file name ending in .png)";
        string folder;
        try { folder = Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"bad value '{path}' for --screenshot ({e.Message})";
        }
        if (Directory.Exists(path)) return $"bad value '{path}' for --screenshot (that is a folder)";
        if (folder != null && !Directory.Exists(folder)) return $"bad value '{path}' for --screenshot (there is no folder {folder})";
        return null;
    }

    // A replay brings its own input, seed, options and stored progress.
    static string ReplayConflict(LaunchOptions o)
    {
        string other = o.Record != null ? "--record" : o.Autoplay ? "--autoplay" : o.MonkeySeed != null ? "--monkey"
            : o.Seed != null ? "--seed" : o.Scene != null ? "--scene" : o.Runs > 0 ? "--runs" : o.ChooseLevel != null ? "--choose-level" : null;
        return other == null ? null : $"{other} cannot be used with --replay, which brings its own input, seed and start";
    }

    static bool Flag(string name, string inlineValue, ref string error)
    {
        if (inlineValue != null) error = $"option {name} takes no value";
        return true;
    }

    static int Count(string name, string v, ref string error)
    {
        if (v == null) { error = $"option {name} needs a number"; return 0; }
        if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1)
        {
            error = $"bad value '{v}' for {name} (a whole number from 1 up)";
            return 0;
        }
        return n;
    }

    static void Size(string v, LaunchOptions o, ref string error)
    {
        if (v == null) { error = "option --size needs a width and a height, such as 960x540"; return; }
        var parts = v.ToLowerInvariant().Split('x');
        const System.Globalization.NumberStyles digits = System.Globalization.NumberStyles.None;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length != 2 || !int.TryParse(parts[0], digits, inv, out int w) || !int.TryParse(parts[1], digits, inv, out int h)
            || w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            error = $"bad value '{v}' for --size (WIDTHxHEIGHT in pixels, the width from {MinWidth} to {MaxSide} and the height from {MinHeight} to {MaxSide}, such as 960x540)";
            return;
        }
        o.Width = w; o.Height = h;
    }

    /// <summary>The line printed for a command-line mistake: what is wrong, then how it is used.</summary>
    public static string ErrorMessage(string error) => $"Stackrun: {TerminalText.Escape(error, 500)}.\n{Usage}";
}
