using Stackrun.Game.Content;
using System.Numerics;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Levels;

/// <summary>The road from the level file: its pieces in travel order, the turns, water and lava, then the fixtures and the finish.</summary>
static class RoadBuilder
{
    /// <summary>The road under a root named "Ground", pieces in travel order, then the fixtures and the finish.</summary>
    public static SceneObject Build(LevelData level, Art art, GameContent.Templates templates)
    {
        var ground = new SceneObject("Ground");
        var look = art.LookOf(level.Theme);

        var pos = Vector3.Zero;
        var dir = Vector3.UnitZ;
        int cylinders = 0;
        for (int i = 0; i < level.Segments.Count; i++)
        {
            var seg = level.Segments[i];
            if (seg.Turn != null)
            {
                // The corner tile; its trigger sits on the new road's centre line, so the bounds after the
                // turn (the piece's coordinate ± 2) are the new road's edges.
                var corner = pos + dir * RoadHalfWidth;
                bool right = seg.Turn == "right";
                var tile = Slab(right ? "_I turningroad" : "Г turningroad", ground.Transform, corner, Vector3.UnitZ, 2 * RoadHalfWidth, art, look.Road);
                tile.AddComponent<TurningRoad>(); // the progress bar's path bends here
                var trigger = new SceneObject("TurnTrigger", tile.Transform) { Tag = seg.Turn };
                trigger.Transform.Position = corner + Vector3.UnitY;
                var box = trigger.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = dir.Z != 0 ? new Vector3(2 * RoadHalfWidth, 2f, 0.2f) : new Vector3(0.2f, 2f, 2 * RoadHalfWidth);
                dir = dir.Z != 0 ? new Vector3(right ? 1 : -1, 0, 0) : Vector3.UnitZ;
                pos = corner + dir * RoadHalfWidth;
            }
            float back = i == 0 ? 8f : 0f; // a little road behind the start, for the camera
            // The road is cut where water or lava crosses it.
            float from = -back;
            int piece = 0;
            foreach (var w in seg.Waters)
            {
                RoadPiece(ground.Transform, $"Road{i}.{piece++}", pos, dir, from, w.At, art, look);
                Water(ground.Transform, w, pos, dir, art);
                from = w.At + w.Length;
            }
            RoadPiece(ground.Transform, $"Road{i}.{piece}", pos, dir, from, seg.Length, art, look);
            FixtureBuilder.Build(ground.Transform, seg, pos, dir, art, templates, ref cylinders);
            pos += dir * seg.Length;
        }
        FinishBuilder.Build(ground.Transform, pos, dir, art, level.Finish);
        return ground;
    }

    static void RoadPiece(Transform ground, string name, Vector3 start, Vector3 dir, float from, float to, Art art, Art.ThemeMaterials look)
    {
        if (to - from < 0.01f) return;
        var piece = Slab(name, ground, start + dir * ((from + to) / 2f), dir, to - from, art, look.Road);
        Curbs(piece.Transform, dir, to - from, art, look);
    }

    static void Curbs(Transform piece, Vector3 dir, float length, Art art, Art.ThemeMaterials look)
    {
        var right = RightOf(dir);
        for (int side = -1; side <= 1; side += 2)
        {
            var c = Still(side < 0 ? "CurbLeft" : "CurbRight", piece, art.Cube, look.RoadEdge);
            c.Transform.LocalPosition = right * side * (RoadHalfWidth - 0.12f) + new Vector3(0, SlabDepth / 2f + 0.05f, 0);
            var size = new Vector3(0.24f, 0.1f, length);
            c.Transform.LocalScale = dir.Z != 0 ? size : new Vector3(size.Z, size.Y, size.X);
        }
    }

    /// <summary>Water and lava sit a little below the road; a cube that touches them is gone.</summary>
    static void Water(Transform ground, WaterSpec w, Vector3 start, Vector3 dir, Art art)
    {
        var centre = start + dir * (w.At + w.Length / 2f);
        if (w.Lava) Surfaces.Lava(ground, centre, 2 * RoadHalfWidth, w.Length, dir, art);
        else Surfaces.Water(ground, centre, 2 * RoadHalfWidth, w.Length, dir, art);
    }

    /// <summary>Height of the water's surface, below the road's.</summary>
    public const float WaterTop = -0.15f;
}
