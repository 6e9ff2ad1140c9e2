using Stackrun.Engine.Headless;

namespace Stackrun.Game.Levels;

/// <summary>What playing a level twice showed: the built-in player's run, and a run never steered.</summary>
readonly record struct LevelCheckResult(RunResult Played, bool PlayedEnded, RunResult Still, bool StillEnded)
{
    /// <summary>A good level: the built-in player wins it, and a player who never steers loses it.</summary>
    public bool Good => PlayedEnded && Played.Won && StillEnded && !Still.Won;

    /// <summary>The first line: whether the built-in player wins, and with which multiplier.</summary>
    public string PlayedLine => !PlayedEnded ? "the built-in player does not reach the end"
        : Played.Won ? $"won by the built-in player with multiplier x{Played.Multiplier} ({Played.Coins} coins)"
        : "lost by the built-in player";

    /// <summary>The second line: whether a player who never steers loses.</summary>
    public string StillLine => !StillEnded ? "a player who never steers does not reach the end"
        : Still.Won ? $"won by a player who never steers, with multiplier x{Still.Multiplier}"
        : "lost by a player who never steers";
}

/// <summary>
/// Plays a level as the shipped ones are checked: once by the built-in player, once by a player who only
/// presses play. Each play has a runtime of its own with nothing stored, so no one's progress is touched.
/// </summary>
static class LevelCheck
{
    /// <summary>A run longer than this (in game time) is taken as one that never ends.</summary>
    const int MaxFrames = 60 * 300;

    /// <summary>Plays both runs on the calling thread; the thread's current runtime is put back after.</summary>
    public static LevelCheckResult Play(string file, string text)
    {
        using var kept = Runtime.KeepCurrent();
        var (played, playedEnded) = PlayOnce(file, text, steer: true);
        var (still, stillEnded) = PlayOnce(file, text, steer: false);
        return new LevelCheckResult(played, playedEnded, still, stillEnded);
    }

    static (RunResult, bool) PlayOnce(string file, string text, bool steer)
    {
        var driver = new HeadlessDriver(dataDir: null);
        var options = new GameOptions { Runs = 1, Seed = 1, Out = TextWriter.Null, Errors = TextWriter.Null, LevelFiles = new() { (file, text) } };
        try
        {
            var scenes = GameSetup.Install(driver.Runtime, options);
            RunResult result = default;
            bool ended = false;
            GameSession.Of(driver.Runtime).RunEnded += (_, r) => { if (!ended) { result = r; ended = true; } };
            if (steer)
            {
                driver.Runtime.InputSource = GameSetup.CreatePlayer(driver.Runtime, options);
                driver.Start(scenes);
            }
            else
            {
                driver.Start(scenes);
                driver.Step(2);
                var play = driver.FindButton("PlayButton");
                if (play == null || !driver.Tap(play)) return (default, false);
            }
            driver.StepUntil(() => ended, MaxFrames);
            return (result, ended);
        }
        finally { driver.Runtime.Shutdown(); }
    }
}

/// <summary>--check FILE: reads a level file strictly and says, in one line each, how the two plays went.</summary>
public static class LevelChecker
{
    /// <summary>
    /// The two lines, or the one sentence of a refusal; 0 for a good level, 1 for one that plays badly,
    /// 2 for a refused file.
    /// </summary>
    public static int Run(string path, string shown, out string[] lines)
    {
        string text;
        try { LevelFileOnDisk.Read(path, shown, out text); }
        catch (LevelFileException e)
        {
            lines = new[] { e.Message };
            return 2;
        }
        var result = LevelCheck.Play(shown, text);
        lines = new[] { $"{shown}: {result.PlayedLine}", $"{shown}: {result.StillLine}" };
        return result.Good ? 0 : 1;
    }
}
