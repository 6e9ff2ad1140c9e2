using Stackrun.Game.Flow;
using Stackrun.Game.Levels;

namespace Stackrun.Game;

/// <summary>
/// Which level is being played and how it was reached: in the level sequence (the stored level), or
/// chosen on the levels screen to be played again, which never moves the stored level.
/// </summary>
public sealed class SessionPlay
{
    /// <summary>The level chosen on the levels screen, while it is played (retries and the shop keep it); null in the sequence.</summary>
    public LevelEntry Chosen;

    /// <summary>The file name of the level scene built last: the key of its best run.</summary>
    public string LevelKey;

    /// <summary>True while a level chosen on the levels screen is played: winning or skipping it leaves the stored level as it is.</summary>
    public bool Again => Chosen != null;

    /// <summary>The level number the screens show: the chosen level's, else the stored one (0 for a level without a number).</summary>
    public int ShownLevel(PlayerProgress progress) => Chosen != null ? Chosen.Number : progress.Level;

    /// <summary>The level files of the sequence, in scene order.</summary>
    internal IReadOnlyList<LevelData> Levels;

    /// <summary>What the levels screen shows, group by group, in order: the won levels first.</summary>
    public readonly List<Func<GameSession, LevelGroup>> GroupMakers = new() { UI.LevelChoices.WonLevels };

    /// <summary>The day whose level of the day is offered (UTC), and where the line naming its draft goes.</summary>
    public DateOnly Day = DateOnly.FromDateTime(DateTime.UtcNow);
    public TextWriter Out;
    /// <summary>The day's level once it is made (made when first chosen: the check plays it twice).</summary>
    public DailyLevel Daily;

    BestRuns bests;

    /// <summary>Each level's best run, read from the data folder the first time it is needed.</summary>
    public BestRuns Bests(Runtime runtime) => bests ??= BestRuns.Open(runtime.DataDirUsable ? runtime.DataDir : null, runtime.Log);

    /// <summary>The key a level's best is kept under: its file's name, so that a new order of the files keeps it.</summary>
    internal static string KeyOf(LevelData level) => Path.GetFileName(level.File ?? "");
}
