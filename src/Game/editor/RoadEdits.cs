using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>Changes to the road itself: its stretches and turns, the finish's steps, the theme and the speed.</summary>
static class RoadEdits
{
    public const float NewStretch = 60f, LengthStep = 10f;

    /// <summary>
    /// A stretch at the end of the road, led into by a turn: the one asked for while the road runs ahead,
    /// the one back ahead while it runs sideways (the road never turns back on itself).
    /// </summary>
    public static void AddStretch(LevelData level, string turn)
    {
        string sideways = null;
        foreach (var s in level.Segments)
            if (s.Turn != null) sideways = sideways == null ? s.Turn : null;
        if (sideways != null) turn = sideways == "right" ? "left" : "right";
        level.Segments.Add(new RoadSegment { Turn = turn, Length = NewStretch });
    }

    public static void RemoveLastStretch(LevelData level)
    {
        if (level.Segments.Count > 1) level.Segments.RemoveAt(level.Segments.Count - 1);
    }

    /// <summary>Longer or shorter; what would lie past a shortened end is pulled in with it, or the reader refuses.</summary>
    public static void Lengthen(LevelData level, int stretch, float by)
    {
        var seg = level.Segments[Math.Clamp(stretch, 0, level.Segments.Count - 1)];
        seg.Length = Math.Clamp(seg.Length + by, LevelFile.MinLength, LevelFile.MaxLength);
    }

    /// <summary>One step group more or fewer, numbered x1 up.</summary>
    public static void Steps(LevelData level, int by)
    {
        int count = Math.Clamp(level.Finish.Count + by, 1, LevelFile.MaxFinishSteps);
        var steps = new string[count];
        for (int i = 0; i < count; i++) steps[i] = "x" + (i + 1);
        level.Finish = Array.AsReadOnly(steps);
    }

    public static void NextTheme(LevelData level)
    {
        var all = Themes.All;
        int i = 0;
        for (; i < all.Count; i++) if (all[i] == level.Theme) break;
        level.Theme = all[(i + 1) % all.Count];
    }

    public static void Speed(LevelData level, float by) =>
        level.Speed = Math.Clamp(level.Speed + by, LevelFile.MinSpeed, LevelFile.MaxSpeed);
}
