namespace Stackrun.Game.Autoplay;

/// <summary>
/// Chooses the sideways coordinate to steer for from what lies ahead: lanes that meet cubes of the
/// player's style and coins score, lanes that meet wrong-style cubes cost, and a lane that meets a wall
/// taller than the tower (or a stop post) is ruled out while there is time to steer around it.
/// </summary>
static class LaneScorer
{
    const float LaneStep = 0.1f;
    const float Fatal = 100000f;
    /// <summary>Within this many units an obstacle must be steered around now.</summary>
    const float Reaction = 14f;

    /// <summary>The best lane between <paramref name="lo"/> and <paramref name="hi"/> for a tower of <paramref name="height"/> cubes.</summary>
    public static float Best(List<Sighting> ahead, int height, float current, float lo, float hi)
    {
        float bestScore = float.MinValue, best = current;
        for (float lane = lo; lane <= hi + 1e-3f; lane += LaneStep)
        {
            float score = -0.5f * MathF.Abs(lane - current);
            for (int i = 0; i < ahead.Count; i++)
            {
                var t = ahead[i];
                if (lane > t.Lo && lane < t.Hi) score += Value(t, height);
            }
            if (score > bestScore + 1e-4f) { bestScore = score; best = lane; }
        }
        return Math.Clamp(best, lo, hi);
    }

    /// <summary>What meeting it is worth to a tower of <paramref name="height"/> cubes.</summary>
    public static float Value(in Sighting t, int height)
    {
        float near = Near(t.Along);
        switch (t.Kind)
        {
            case SightingKind.OwnCube: return 10f * (1 + t.Cubes) * near;
            case SightingKind.WrongCube: return -(height == 0 && t.Along < Reaction ? Fatal : 60f * near);
            case SightingKind.Coin: return 1.5f * near;
            default:
                // A wall as tall as the tower leaves the character on top of it; one cube more takes it.
                bool deadly = t.Kind == SightingKind.StopPost || t.Cubes > height;
                return deadly ? -(t.Along < Reaction ? Fatal : 200f * near) : -15f * t.Cubes * near;
        }
    }

    /// <summary>What is near counts most: the lane is chosen for the next few units, and chosen again each frame.</summary>
    static float Near(float along) => MathF.Exp(-along / 7f);
}
