using Stackrun.Game.Content;
using Stackrun.Game.Runner;
using System.Numerics;

namespace Stackrun.Game.Levels;

/// <summary>
/// Water and lava stretches for the level files: a rippling surface tagged "water" with its collider, in
/// a basin that fills the gap in the road. The surface moves between a little under and a little over the
/// road's height, so a cube riding over it always touches it.
/// </summary>
static class Surfaces
{
    /// <summary>Grid cells per unit: fine enough for ripples, coarse enough to renew every other frame.</summary>
    const float Cell = 0.5f;
    const float BasinDepth = 0.55f;

    static readonly Material WaterSurface = new("Water", Color.White) { Emission = 0.12f };
    static readonly Material LavaSurface = new("Lava", Color.White) { Emission = 0.85f };
    static readonly Material WaterBasin = new("WaterBasin", Color.Hex("#1B4F9C"));
    static readonly Material LavaBasin = new("LavaBasin", Color.Hex("#5A1A0E")) { Emission = 0.3f };

    /// <summary>Blue water, <paramref name="width"/> across and <paramref name="length"/> along <paramref name="along"/>, centred at <paramref name="centre"/> (road height).</summary>
    public static SceneObject Water(Transform parent, Vector3 centre, float width, float length, Vector3 along, Art art) =>
        Stretch("Water", SurfaceKind.Water, parent, centre, width, length, along, art, WaterSurface, WaterBasin,
            Color.Hex("#1F6FE0"), Color.Hex("#BDEBFF"), shakeSpeed: 1f, swell: 0.22f);

    /// <summary>Glowing orange-red lava; cubes and the character meet it as they meet water.</summary>
    public static SceneObject Lava(Transform parent, Vector3 centre, float width, float length, Vector3 along, Art art) =>
        Stretch("Lava", SurfaceKind.Lava, parent, centre, width, length, along, art, LavaSurface, LavaBasin,
            Color.Hex("#C4200C"), Color.Hex("#FFD447"), shakeSpeed: 0.5f, swell: 0.18f);

    static SceneObject Stretch(string name, SurfaceKind kind, Transform parent, Vector3 centre, float width, float length, Vector3 along, Art art,
        Material surface, Material basin, Color trough, Color crest, float shakeSpeed, float swell)
    {
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(along.X, 0, along.Z)) : Vector3.UnitZ;
        var root = new SceneObject(name, parent);
        root.Transform.Position = centre;
        root.Transform.Rotation = Rotation.LookRotation(along, Vector3.UnitY);

        var pool = WorldBuilder.Still("Basin", root.Transform, art.Cube, basin);
        pool.Transform.LocalPosition = new Vector3(0, -0.05f - BasinDepth / 2f, 0);
        pool.Transform.LocalScale = new Vector3(width, BasinDepth, length);

        // Heights come out of the noise between 0 and 1; the object's scale makes that a gentle swell
        // from just under the road to just over it.
        var water = new SceneObject("Surface", root.Transform) { Tag = SceneTags.Water };
        water.Transform.LocalPosition = new Vector3(0, -0.06f, 0);
        water.Transform.LocalScale = new Vector3(1f, swell, 1f);
        int cx = Math.Max(1, (int)MathF.Round(width / Cell)), cz = Math.Max(1, (int)MathF.Round(length / Cell));
        var mesh = Mesh.Grid(width, length, cx, cz, name.ToLowerInvariant());
        var colors = new Color[mesh.Vertices.Length];
        Array.Fill(colors, Color.Lerp(trough, crest, 0.5f));
        mesh.Colors = colors;
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i].Y = 0.5f;
        mesh.MarkChanged();
        var renderer = water.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = surface;
        water.AddComponent<MeshCollider>();
        water.AddComponent<HazardSurface>().Kind = kind;
        var ripples = water.AddComponent<WaterController>();
        ripples.meshF = renderer;
        ripples.shakeSpeed = shakeSpeed;
        ripples.troughColor = trough;
        ripples.crestColor = crest;
        return water;
    }
}
