using Stackrun.Game.Levels;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Editor;

/// <summary>What the palette places on the road.</summary>
enum PieceKind { None, Wall, Cubes, WrongCubes, Coins, Magnet, SpeedUp, Water, Lava }

/// <summary>One piece of a level: its kind, its stretch and its place in that stretch's list.</summary>
readonly record struct PieceRef(PieceKind Kind, int Stretch, int Index);

/// <summary>Placing, finding, moving, resizing and taking away the pieces of a level, all on the level's own lists.</summary>
static class Pieces
{
    /// <summary>Places snap to half a unit along the road and a tenth across it.</summary>
    public static float SnapAlong(float a) => MathF.Round(a * 2f) / 2f;
    public static float SnapSide(float x) => MathF.Round(x * 10f) / 10f;

    public static string Caption(PieceKind kind) => kind switch
    {
        PieceKind.Wall => "WALL",
        PieceKind.Cubes => "CUBES",
        PieceKind.WrongCubes => "WRONG",
        PieceKind.Coins => "COINS",
        PieceKind.Magnet => "MAGNET",
        PieceKind.SpeedUp => "SPEED",
        PieceKind.Water => "WATER",
        PieceKind.Lava => "LAVA",
        _ => "",
    };

    /// <summary>Adds a new piece of <paramref name="kind"/> at a spot; its place in its list comes back.</summary>
    public static PieceRef Place(LevelData level, PieceKind kind, int stretch, float along, float x)
    {
        var seg = level.Segments[stretch];
        along = SnapAlong(along); x = SnapSide(x);
        switch (kind)
        {
            case PieceKind.Wall:
                seg.Walls.Add(new WallSpec { At = along, X = 0, Width = 2 * RoadHalfWidth, Height = 1 });
                break;
            case PieceKind.Cubes:
                seg.Cubes.Add(new CubeRow { At = along, X = x, Count = 3, Gap = 2f });
                break;
            case PieceKind.WrongCubes:
                seg.Cubes.Add(new CubeRow { At = along, X = x, Count = 1, Gap = 2f, Wrong = true });
                break;
            case PieceKind.Coins:
                seg.Coins.Add(new CoinRow { At = along, X = x, Count = 5, Gap = 2f });
                break;
            case PieceKind.Magnet:
                seg.Magnets.Add(new SpotSpec { At = along, X = x });
                break;
            case PieceKind.SpeedUp:
                seg.SpeedUps.Add(new SpotSpec { At = along, X = x });
                break;
            case PieceKind.Water:
            case PieceKind.Lava:
                seg.Waters.Add(new WaterSpec { At = along, Length = 4f, Lava = kind == PieceKind.Lava });
                break;
            default:
                return default;
        }
        var placed = new PieceRef(kind, stretch, CountOf(seg, kind) - 1);
        Fit(level, placed);
        return placed;
    }

    /// <summary>How many pieces of that kind the stretch holds.</summary>
    public static int CountOf(RoadSegment seg, PieceKind kind) => kind switch
    {
        PieceKind.Wall => seg.Walls.Count,
        PieceKind.Cubes or PieceKind.WrongCubes => seg.Cubes.Count,
        PieceKind.Coins => seg.Coins.Count,
        PieceKind.Magnet => seg.Magnets.Count,
        PieceKind.SpeedUp => seg.SpeedUps.Count,
        PieceKind.Water or PieceKind.Lava => seg.Waters.Count,
        _ => 0,
    };

    /// <summary>
    /// The span a piece covers on its stretch: from and to along the road, and its side offset and half
    /// width across it, for finding it under the pointer and drawing its highlight.
    /// </summary>
    public static (float from, float to, float x, float halfWidth) Span(LevelData level, PieceRef p)
    {
        var seg = level.Segments[p.Stretch];
        switch (p.Kind)
        {
            case PieceKind.Wall: { var w = seg.Walls[p.Index]; return (w.At - 0.5f, w.At + 0.5f, w.X, w.Width / 2f); }
            case PieceKind.Cubes:
            case PieceKind.WrongCubes: { var c = seg.Cubes[p.Index]; return (c.At - 0.5f, c.At + (c.Count - 1) * c.Gap + 0.5f, c.X, 0.5f); }
            case PieceKind.Coins: { var c = seg.Coins[p.Index]; return (c.At - 0.4f, c.At + (c.Count - 1) * c.Gap + 0.4f, c.X, 0.4f); }
            case PieceKind.Magnet: { var m = seg.Magnets[p.Index]; return (m.At - 0.6f, m.At + 0.6f, m.X, 0.6f); }
            case PieceKind.SpeedUp: { var m = seg.SpeedUps[p.Index]; return (m.At - 0.8f, m.At + 0.8f, m.X, 0.8f); }
            case PieceKind.Water:
            case PieceKind.Lava: { var w = seg.Waters[p.Index]; return (w.At, w.At + w.Length, 0f, RoadHalfWidth); }
        }
        return default;
    }

    /// <summary>The piece under a spot of a stretch, the smallest first; false when there is none.</summary>
    public static bool Find(LevelData level, int stretch, float along, float x, out PieceRef found)
    {
        PieceRef hit = default;
        float best = float.MaxValue;
        var seg = level.Segments[stretch];
        void Try(PieceKind kind, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var p = new PieceRef(kind, stretch, i);
                var (from, to, px, half) = Span(level, p);
                if (along < from || along > to || MathF.Abs(x - px) > half + 0.15f) continue;
                float area = (to - from) * half;
                if (area < best) { best = area; hit = p; }
            }
        }
        Try(PieceKind.Wall, seg.Walls.Count);
        Try(PieceKind.Cubes, seg.Cubes.Count);
        Try(PieceKind.Coins, seg.Coins.Count);
        Try(PieceKind.Magnet, seg.Magnets.Count);
        Try(PieceKind.SpeedUp, seg.SpeedUps.Count);
        Try(PieceKind.Water, seg.Waters.Count);
        found = hit;
        if (best == float.MaxValue) return false;
        // A row of cubes of another style, and lava, are shown by their own kind.
        if (found.Kind == PieceKind.Cubes && seg.Cubes[found.Index].Wrong) found = found with { Kind = PieceKind.WrongCubes };
        if (found.Kind == PieceKind.Water && seg.Waters[found.Index].Lava) found = found with { Kind = PieceKind.Lava };
        return true;
    }

    /// <summary>Takes the piece away.</summary>
    public static void Remove(LevelData level, PieceRef p)
    {
        var seg = level.Segments[p.Stretch];
        switch (p.Kind)
        {
            case PieceKind.Wall: seg.Walls.RemoveAt(p.Index); break;
            case PieceKind.Cubes: case PieceKind.WrongCubes: seg.Cubes.RemoveAt(p.Index); break;
            case PieceKind.Coins: seg.Coins.RemoveAt(p.Index); break;
            case PieceKind.Magnet: seg.Magnets.RemoveAt(p.Index); break;
            case PieceKind.SpeedUp: seg.SpeedUps.RemoveAt(p.Index); break;
            case PieceKind.Water: case PieceKind.Lava: seg.Waters.RemoveAt(p.Index); break;
        }
    }

    /// <summary>Moves the piece to another spot, on its stretch or another; where it now sits comes back.</summary>
    public static PieceRef Move(LevelData level, PieceRef p, int stretch, float along, float x)
    {
        var seg = level.Segments[p.Stretch];
        object item = p.Kind switch
        {
            PieceKind.Wall => seg.Walls[p.Index],
            PieceKind.Cubes or PieceKind.WrongCubes => seg.Cubes[p.Index],
            PieceKind.Coins => seg.Coins[p.Index],
            PieceKind.Magnet => seg.Magnets[p.Index],
            PieceKind.SpeedUp => seg.SpeedUps[p.Index],
            _ => seg.Waters[p.Index],
        };
        Remove(level, p);
        var to = level.Segments[stretch];
        along = SnapAlong(along); x = SnapSide(x);
        switch (item)
        {
            case WallSpec w: w.At = along; w.X = w.Width >= 2 * RoadHalfWidth ? 0 : x; to.Walls.Add(w); break;
            case CubeRow c: c.At = along; c.X = x; to.Cubes.Add(c); break;
            case CoinRow c: c.At = along; c.X = x; to.Coins.Add(c); break;
            case WaterSpec w: w.At = along; to.Waters.Add(w); break;
            case SpotSpec s:
                s.At = along; s.X = x;
                (p.Kind == PieceKind.Magnet ? to.Magnets : to.SpeedUps).Add(s);
                break;
        }
        var moved = new PieceRef(p.Kind, stretch, CountOf(to, p.Kind) - 1);
        Fit(level, moved);
        return moved;
    }

    /// <summary>
    /// Makes the piece bigger or smaller by one step: a wall a cube higher, a row a cube or coin longer,
    /// a stack on a row of the player's cubes, water a unit longer.
    /// </summary>
    public static void Resize(LevelData level, PieceRef p, int by)
    {
        var seg = level.Segments[p.Stretch];
        switch (p.Kind)
        {
            case PieceKind.Wall: { var w = seg.Walls[p.Index]; w.Height = Math.Clamp(w.Height + by, 1, LevelFile.MaxWallHeight); break; }
            case PieceKind.Cubes:
            case PieceKind.WrongCubes: { var c = seg.Cubes[p.Index]; c.Count = Math.Clamp(c.Count + by, 1, 50); break; }
            case PieceKind.Coins: { var c = seg.Coins[p.Index]; c.Count = Math.Clamp(c.Count + by, 1, 100); break; }
            case PieceKind.Water:
            case PieceKind.Lava: { var w = seg.Waters[p.Index]; w.Length = Math.Clamp(w.Length + by, 1f, 40f); break; }
        }
        Fit(level, p);
    }

    /// <summary>Keeps a piece on its stretch and the road: pulled back in rather than refused.</summary>
    static void Fit(LevelData level, PieceRef p)
    {
        var seg = level.Segments[p.Stretch];
        float length = seg.Length;
        switch (p.Kind)
        {
            case PieceKind.Wall:
                {
                    var w = seg.Walls[p.Index];
                    w.At = Math.Clamp(w.At, 0f, length);
                    float reach = RoadHalfWidth - w.Width / 2f;
                    w.X = Math.Clamp(w.X, -reach, reach);
                    break;
                }
            case PieceKind.Cubes:
            case PieceKind.WrongCubes:
                {
                    var c = seg.Cubes[p.Index];
                    c.Count = Math.Max(1, Math.Min(c.Count, (int)(length / c.Gap) + 1));
                    c.At = Math.Clamp(c.At, 0f, length - (c.Count - 1) * c.Gap);
                    c.X = Math.Clamp(c.X, -LevelFile.MaxSpotX, LevelFile.MaxSpotX);
                    break;
                }
            case PieceKind.Coins:
                {
                    var c = seg.Coins[p.Index];
                    c.Count = Math.Max(1, Math.Min(c.Count, (int)(length / c.Gap) + 1));
                    c.At = Math.Clamp(c.At, 0f, length - (c.Count - 1) * c.Gap);
                    c.X = Math.Clamp(c.X, -LevelFile.MaxCoinX, LevelFile.MaxCoinX);
                    break;
                }
            case PieceKind.Magnet:
            case PieceKind.SpeedUp:
                {
                    var s = p.Kind == PieceKind.Magnet ? seg.Magnets[p.Index] : seg.SpeedUps[p.Index];
                    s.At = Math.Clamp(s.At, 0f, length);
                    s.X = Math.Clamp(s.X, -LevelFile.MaxSpotX, LevelFile.MaxSpotX);
                    break;
                }
            case PieceKind.Water:
            case PieceKind.Lava:
                {
                    var w = seg.Waters[p.Index];
                    w.Length = Math.Min(w.Length, Math.Max(1f, length - 2f));
                    w.At = Math.Clamp(w.At, 1f, Math.Max(1f, length - 1f - w.Length));
                    break;
                }
        }
    }
}
