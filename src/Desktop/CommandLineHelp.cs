/*
 * Builds the --help text from a single table of options and meanings, so an option added to the
 * table appears in the output with its column already aligned. The table is only printed here and
 * parses nothing, so it has to be kept in step with the command line's reader by hand.
 */
namespace Stackrun.Desktop;

/// <summary>What --help prints: the usage line, then every option with its one line, as a command-line tool does.</summary>
public static class CommandLineHelp
{
    /// <summary>Every option the command line reads, with what it takes and what it does.</summary>
    public static readonly (string Option, string Meaning)[] Options =
    {
        ("--help, -h", "print this list and stop"),
        ("--version", "print the game's version and stop"),
        ("--data-dir DIR", "where the preference store, the log and the analytics file live"),
        ("--ads ready|none", "whether the simulated video service has a video to show (default ready)"),
        ("--headless", "no window: run frame by frame at a fixed step as fast as possible"),
        ("--autoplay", "a built-in player plays the game"),
        ("--runs K", "with --autoplay: stop after K finished runs"),
        ("--frames N", "stop after N frames"),
        ("--screenshot FILE", "with a window: save the last frame as a PNG (FILE ends in .png)"),
        ("--scene NAME|INDEX", "open that scene first (empty: a sky of one colour and nothing else)"),
        ("--stats", "print frame-time figures at the end"),
        ("--monkey SEED", "random presses and drags on whatever is on screen"),
        ("--seed N", "seed of the game's random choices (default: the clock)"),
        ("--fixed-step", "with a window: every frame advances the game by exactly 1/60 s"),
        ("--size WxH", "open the window at that size in pixels, such as 960x540"),
        ("--record FILE", "write a replay of this game to FILE"),
        ("--replay FILE", "play a recorded game back (with --headless or in a window)"),
        ("--check FILE.json", "play a level file by the built-in player and by one who never steers, and say how each went"),
        ("--choose-level N|day", "with --autoplay: open the levels screen and play won level N (or the level of the day) before the first run"),
        ("--date YYYY-MM-DD", "the day (UTC) whose level of the day is played, instead of today"),
        ("--edit FILE.json", "open a level file in the editor (a new level when there is none); nothing else is stored"),
    };

    /// <summary>
    /// Rebuilt on each read: the usage line, a blank line, the options, a blank line and the
    /// closing sentence, which has no line break after it.
    /// </summary>
    public static string Text
    {
        get
        {
            // The longest option sets the column. "--choose-level N|day" has 20 characters, so
            // options are padded to 22 and, after the indent of two, each meaning starts 24
            // characters in; "--stats" gets 15 spaces after it.
            int width = 0;
            foreach (var (option, _) in Options) width = Math.Max(width, option.Length);
            var sb = new System.Text.StringBuilder(CommandLine.Usage).Append("\n\noptions:\n");
            foreach (var (option, meaning) in Options) sb.Append("  ").Append(option.PadRight(width + 2)).Append(meaning).Append('\n');
            // The exit code is written out as text here, so a change to it elsewhere must be
            // repeated in this sentence.
            sb.Append("\nA mistake on the command line ends the program with exit code 2 and one sentence saying what is wrong.");
            return sb.ToString();
        }
    }
}
