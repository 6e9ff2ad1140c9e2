using Stackrun.Game.Content;
using System.Numerics;

namespace Stackrun.Game.Runner;

/// <summary>
/// Keeps a level's frame cost to what is near the runner, whatever the level's length. When the level
/// starts it sorts the fixtures that move on their own every frame (spinning coins and decorations,
/// rippling water and lava) into square cells of the ground, and lets only those within reach of the
/// runner move; the rest sleep (disabled) until the runner comes near. It also keeps the tagged things on
/// the road by cell, so that a look at what lies ahead (the built-in player's) reads a few cells instead
/// of the whole scene.
/// </summary>
public sealed partial class ActivityWindow : Component
{
    /// <summary>Side of a cell, in units.</summary>
    public const float CellSize = 16f;
    /// <summary>Cells on each side of the runner's that stay awake: past the far end of what the camera shows.</summary>
    public const int ReachCells = 6;
    /// <summary>The tags kept by cell for <see cref="Gather"/>.</summary>
    public static readonly string[] KeptTags = { SceneTags.Cube, SceneTags.Coin, SceneTags.Wall, SceneTags.Up };

    sealed class Cell
    {
        public int X, Z;
        public bool Awake;
        public readonly List<Component> Sleepers = new();
        public readonly List<SceneObject> Tagged = new();
    }

    readonly Dictionary<long, Cell> cells = new();
    readonly List<Cell> awake = new((2 * ReachCells + 1) * (2 * ReachCells + 1));
    int atX, atZ;
    bool placed;
    Transform runner;
    CharactereController runnerController;

    /// <summary>Components under sleep control (for tests and diagnostics).</summary>
    internal int SleeperCount { get; private set; }
    /// <summary>Of those, the ones awake now.</summary>
    internal int AwakeCount { get; private set; }

    // Sorted when the level starts; the first frame after puts the far ones to sleep, once each has
    // had its own start (a surface makes its mesh there), so waking one later makes nothing.
    protected override void Start()
    {
        var scratch = new List<Component>();
        var roots = SceneObject.Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // The runner and what it carries move with it: they are never far.
            var controller = root.GetComponentInChildren<CharactereController>(true);
            if (controller != null) { runnerController = controller; continue; }
            Sort(root, scratch);
        }
        foreach (var cell in cells.Values) cell.Awake = true;
        AwakeCount = SleeperCount;
    }

    void Sort(SceneObject o, List<Component> scratch)
    {
        if (!o.IsAlive) return;
        var at = o.Transform.Position;
        scratch.Clear();
        o.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i] is Rotator or Spinner or WaterController)
            {
                CellAt(at).Sleepers.Add(scratch[i]);
                SleeperCount++;
            }
        for (int i = 0; i < KeptTags.Length; i++)
            if (o.Tag == KeptTags[i]) { CellAt(at).Tagged.Add(o); break; }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Sort(t.GetChild(i).SceneObject, scratch);
    }

    Cell CellAt(Vector3 p)
    {
        int x = (int)MathF.Floor(p.X / CellSize), z = (int)MathF.Floor(p.Z / CellSize);
        long key = Key(x, z);
        if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new Cell { X = x, Z = z };
        return cell;
    }

    static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    protected override void Update() => Follow();

    /// <summary>Wakes the cells that came within reach and puts to sleep those left behind; nothing while the runner stays in its cell.</summary>
    void Follow()
    {
        runner ??= runnerController != null && runnerController.IsAlive ? runnerController.Transform : null;
        if (runner == null || !runner.SceneObject.IsAlive) return;
        var p = runner.Position;
        int x = (int)MathF.Floor(p.X / CellSize), z = (int)MathF.Floor(p.Z / CellSize);
        if (placed && x == atX && z == atZ) return;
        atX = x; atZ = z;
        if (!placed)
        {
            placed = true;
            // Every cell starts awake: the far ones go to sleep once, the near ones join the window.
            foreach (var cell in cells.Values)
            {
                bool near = Math.Abs(cell.X - x) <= ReachCells && Math.Abs(cell.Z - z) <= ReachCells;
                cell.Awake = near;
                if (near) awake.Add(cell);
                else Switch(cell, false);
            }
            return;
        }
        for (int i = awake.Count - 1; i >= 0; i--)
        {
            var cell = awake[i];
            if (Math.Abs(cell.X - x) <= ReachCells && Math.Abs(cell.Z - z) <= ReachCells) continue;
            cell.Awake = false;
            Switch(cell, false);
            awake[i] = awake[awake.Count - 1];
            awake.RemoveAt(awake.Count - 1);
        }
        for (int cx = x - ReachCells; cx <= x + ReachCells; cx++)
            for (int cz = z - ReachCells; cz <= z + ReachCells; cz++)
            {
                if (!cells.TryGetValue(Key(cx, cz), out var cell) || cell.Awake) continue;
                cell.Awake = true;
                Switch(cell, true);
                awake.Add(cell);
            }
    }

    void Switch(Cell cell, bool on)
    {
        var list = cell.Sleepers;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || c.Enabled == on) continue;
            c.Enabled = on;
            AwakeCount += on ? 1 : -1;
        }
    }

    /// <summary>
    /// Adds the objects near the runner that carry <paramref name="tag"/> now (one of <see cref="KeptTags"/>),
    /// active and not destroyed, cell by cell; false (nothing added) before the window has found the runner.
    /// </summary>
    public bool Gather(string tag, List<SceneObject> into)
    {
        if (!placed) return false;
        for (int i = 0; i < awake.Count; i++)
        {
            var list = awake[i].Tagged;
            for (int k = 0; k < list.Count; k++)
            {
                var o = list[k];
                if (o.IsAlive && o.Tag == tag && o.ActiveInHierarchy) into.Add(o);
            }
        }
        return true;
    }
}
