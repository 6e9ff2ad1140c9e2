using System.Numerics;

namespace Stackrun.Game.Autoplay;

/// <summary>What the built-in player has seen on the road ahead, and the lanes it meets.</summary>
struct Sighting
{
    public SightingKind Kind;
    /// <summary>Units ahead of the runner along the road.</summary>
    public float Along;
    /// <summary>The sideways coordinates between which a lane meets it.</summary>
    public float Lo, Hi;
    /// <summary>For a cube of the player's style, the cubes it carries; for a wall, its height in cubes.</summary>
    public int Cubes;
}

enum SightingKind { OwnCube, WrongCube, Coin, Wall, StopPost }

/// <summary>
/// Reads the road ahead of the runner: loose cubes (its own style or another), coins, walls with their
/// height in cubes, and stop posts, up to <see cref="Lookahead"/> units ahead.
/// </summary>
sealed class RoadSight
{
    public const float Lookahead = 30f;
    /// <summary>
    /// Lanes this far beside a wall still meet it: the tower is 0.96 wide, and a lane that clears the
    /// wall by a hair loses the run to the physics' contact skin.
    /// </summary>
    const float WallMargin = 0.6f;

    readonly Runtime runtime;
    readonly List<SceneObject> found = new();
    Stackrun.Game.Runner.ActivityWindow window;
    Scene windowScene;

    public RoadSight(Runtime runtime) { this.runtime = runtime; }

    public void Look(CharactereController runner, List<Sighting> into)
    {
        into.Clear();
        var p = runner.Transform.Position;
        var dir = runner.direction;
        bool ahead = dir.Z != 0;

        Gather(SceneTags.Cube, found);
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (o.Transform.Parent != null) continue; // in the tower, or carried by a cube on the road
            if (!Ahead(o.Transform.Position, p, dir, ahead, out float along, out float lateral)) continue;
            bool own = o.GetComponent<Collectables>() is { OwnStyle: true };
            into.Add(new Sighting
            {
                Kind = own ? SightingKind.OwnCube : SightingKind.WrongCube,
                Along = along, Lo = lateral - 0.92f, Hi = lateral + 0.92f, Cubes = o.Transform.ChildCount,
            });
        }
        Gather(SceneTags.Coin, found);
        for (int i = 0; i < found.Count; i++)
        {
            if (!Ahead(found[i].Transform.Position, p, dir, ahead, out float along, out float lateral)) continue;
            into.Add(new Sighting { Kind = SightingKind.Coin, Along = along, Lo = lateral - 1f, Hi = lateral + 1f });
        }
        Gather(SceneTags.Wall, found);
        Gather(SceneTags.Up, found, keep: true);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i].GetComponent<Collider>();
            if (c == null || !c.InPhysics) continue;
            var b = c.WorldBounds;
            float along = Vector3.Dot(b.Center - p, dir) + (ahead ? b.Size.Z : b.Size.X) / 2f;
            // Until its far side is behind the tower's back, a wall can still take cubes by the side.
            if (along < -0.6f || along > Lookahead) continue;
            float l0 = ahead ? b.Min.X : b.Min.Z, l1 = ahead ? b.Max.X : b.Max.Z;
            into.Add(new Sighting
            {
                Kind = found[i].Tag == SceneTags.Up ? SightingKind.StopPost : SightingKind.Wall,
                Along = along, Lo = l0 - WallMargin, Hi = l1 + WallMargin,
                Cubes = CubesTall(b.Max.Y),
            });
        }
    }

    /// <summary>
    /// A wall's height in cubes from the top of its collider: a wall of three cubes tops out at 3, give or
    /// take the collider's rounding, and needs three cubes under the character.
    /// </summary>
    public static int CubesTall(float top) => (int)MathF.Ceiling(top - 0.05f);

    static bool Ahead(Vector3 at, Vector3 p, Vector3 dir, bool ahead, out float along, out float lateral)
    {
        along = Vector3.Dot(at - p, dir);
        lateral = ahead ? at.X : at.Z;
        return along > 0.2f && along < Lookahead;
    }

    // What is near the runner, from the level's activity window when it has one; the whole scene otherwise.
    void Gather(string tag, List<SceneObject> into, bool keep = false)
    {
        if (!keep) into.Clear();
        var w = Window();
        if (w == null || !w.Gather(tag, into)) runtime.FindAllWithTag(tag, into);
    }

    Stackrun.Game.Runner.ActivityWindow Window()
    {
        var scene = runtime.Scenes.Active;
        if (scene == windowScene && (window == null || window.IsAlive)) return window;
        windowScene = scene;
        window = null;
        var roots = scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0 && window == null; i--) window = roots[i].GetComponent<Stackrun.Game.Runner.ActivityWindow>();
        return window;
    }
}
