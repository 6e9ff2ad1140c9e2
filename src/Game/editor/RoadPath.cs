using System.Numerics;
using Stackrun.Game.Levels;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Editor;

/// <summary>
/// Where each stretch of a level lies in the world, laid out as the road builder lays it: the editor turns
/// a point under the pointer into a stretch, a distance along it and a side offset, and back.
/// </summary>
sealed class RoadPath
{
    public readonly List<(Vector3 start, Vector3 dir, float length)> Stretches = new();
    /// <summary>Distance along the whole road at each stretch's start, turns included.</summary>
    public readonly List<float> StartDistance = new();
    public float TotalLength { get; private set; }

    public void Lay(LevelData level)
    {
        Stretches.Clear();
        StartDistance.Clear();
        var pos = Vector3.Zero;
        var dir = Vector3.UnitZ;
        float distance = 0f;
        foreach (var seg in level.Segments)
        {
            if (seg.Turn != null)
            {
                var corner = pos + dir * RoadHalfWidth;
                bool right = seg.Turn == "right";
                dir = dir.Z != 0 ? new Vector3(right ? 1 : -1, 0, 0) : Vector3.UnitZ;
                pos = corner + dir * RoadHalfWidth;
                distance += 2 * RoadHalfWidth;
            }
            Stretches.Add((pos, dir, seg.Length));
            StartDistance.Add(distance);
            pos += dir * seg.Length;
            distance += seg.Length;
        }
        TotalLength = distance;
    }

    /// <summary>The world point of a spot on a stretch.</summary>
    public Vector3 At(int stretch, float along, float x)
    {
        var (start, dir, _) = Stretches[stretch];
        return start + dir * along + RightOf(dir) * x;
    }

    /// <summary>The point on the road's centre line at a distance along the whole road.</summary>
    public Vector3 AtDistance(float distance)
    {
        for (int i = Stretches.Count - 1; i >= 0; i--)
            if (distance >= StartDistance[i] || i == 0)
                return At(i, Math.Min(distance - StartDistance[i], Stretches[i].length + (i == Stretches.Count - 1 ? 30f : 0f)), 0);
        return Vector3.Zero;
    }

    /// <summary>
    /// The stretch a world point lies on (within the road's width and a little beyond its ends), with the
    /// distance along it and the side offset; false when the point is off the road.
    /// </summary>
    public bool Find(Vector3 world, out int stretch, out float along, out float x, float margin = 0.5f)
    {
        for (int i = 0; i < Stretches.Count; i++)
        {
            var (start, dir, length) = Stretches[i];
            var d = world - start;
            float a = Vector3.Dot(d, dir), s = Vector3.Dot(d, RightOf(dir));
            if (a >= -margin && a <= length + margin && MathF.Abs(s) <= RoadHalfWidth + margin)
            {
                stretch = i; along = Math.Clamp(a, 0f, length); x = s;
                return true;
            }
        }
        stretch = -1; along = x = 0f;
        return false;
    }

    /// <summary>The distance along the whole road of a spot on a stretch.</summary>
    public float DistanceOf(int stretch, float along) => StartDistance[stretch] + along;
}
