using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Stackrun.Game.Levels;

/// <summary>
/// The level of the day: drafted from the day (UTC) by the drafting tool's rules, so it is the same level
/// on every machine, and checked as the shipped levels are (won by the built-in player, lost by one who
/// never steers). A draft that fails the check is drafted again from the next seed of the same day, so the
/// day's level is still the same everywhere. It is played out of the sequence and keeps a best of its own.
/// </summary>
public sealed class DailyLevel
{
    /// <summary>Drafts tried before the day goes without a level.</summary>
    public const int MaxDrafts = 12;

    public DateOnly Day { get; private init; }
    /// <summary>The key of its best: "day-" and the day.</summary>
    public string Key { get; private init; }
    /// <summary>The level file as drafted.</summary>
    public string Text { get; private init; }
    /// <summary>The first 16 hex digits of the SHA-256 of <see cref="Text"/>: the same on every machine for the day.</summary>
    public string Hash { get; private init; }
    /// <summary>Which draft of the day passed the check (1 for the first).</summary>
    public int Draft { get; private init; }
    internal LevelData Level { get; private init; }

    public static string KeyOf(DateOnly day) => "day-" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The day's look: a theme of its own for each day of a six-day round.</summary>
    internal static Theme ThemeOf(DateOnly day) => Themes.All[day.DayNumber % Themes.All.Count];

    /// <summary>The line the game prints once the day's level is made.</summary>
    public string Line => $"level of the day {Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}: draft {Draft} hash {Hash}";

    /// <summary>Drafts and checks the day's level; null when no draft of the day passes (said in the log).</summary>
    public static DailyLevel Make(DateOnly day, Log log)
    {
        string key = KeyOf(day);
        for (int k = 0; k < MaxDrafts; k++)
        {
            string text = DraftText(day, k);
            LevelData level;
            try { level = LevelFile.Parse(key, text); }
            catch (LevelFileException e)
            {
                log?.Error($"Draft {k + 1} of the level of the day is refused: {e.Message}");
                continue;
            }
            var check = LevelCheck.Play(key, text);
            if (!check.Good)
            {
                log?.Info($"Draft {k + 1} of the level of the day {check.PlayedLine} and {check.StillLine}; the next seed is drafted.");
                continue;
            }
            return new DailyLevel { Day = day, Key = key, Text = text, Hash = HashOf(text), Draft = k + 1, Level = level };
        }
        log?.Error($"No draft of the level of the day {key} passed the check; the day goes without one.");
        return null;
    }

    /// <summary>The <paramref name="k"/>-th draft of the day: everything about it follows from the day and k alone.</summary>
    internal static string DraftText(DateOnly day, int k)
    {
        int seed = unchecked(day.DayNumber * 7919 + k * 104729);
        var pick = new Random(seed ^ 0x5eed);
        float difficulty = 0.3f + 0.05f * pick.Next(9);
        string[] mixes = { "wrong-lanes", "magnet-field", "water-walls", "pads-turns", "forks" };
        string mix = day.DayOfWeek == DayOfWeek.Sunday ? "all" : mixes[pick.Next(mixes.Length)];
        int target = 5 + pick.Next(5);
        return LevelDrafter.Draft(seed, difficulty, new[] { mix }, ThemeOf(day).Name, "Level of the day", target, out _);
    }

    internal static string HashOf(string text)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexString(digest, 0, 8).ToLowerInvariant();
    }
}
