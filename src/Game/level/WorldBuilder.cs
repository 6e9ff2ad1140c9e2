using Stackrun.Game.Content;
using System.Numerics;

namespace Stackrun.Game.Levels;

/// <summary>What the parts of a level's world share: the road's measures, the light, and small building helpers.</summary>
static class WorldBuilder
{
    public const float RoadHalfWidth = 2f;
    public const float SlabDepth = 0.6f;

    public static void Light(Theme theme = null)
    {
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        if (theme == null) return;
        sun.Color = theme.Sun;
        sun.Ambient = theme.Ambient;
    }

    public static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0, -dir.X);

    public static Quaternion Facing(Vector3 dir) => Rotation.Euler(0, MathF.Round(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI), 0);

    public static SceneObject Renderer(string name, Transform parent, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    /// <summary>A renderer of something that stands still for the whole level, so that it is drawn merged with the rest.</summary>
    public static SceneObject Still(string name, Transform parent, Mesh mesh, Material material)
    {
        var o = Renderer(name, parent, mesh, material);
        o.GetComponent<MeshRenderer>().Static = true;
        return o;
    }

    /// <summary>A road tile with its solid top at height 0, on which cubes rest.</summary>
    public static SceneObject Slab(string name, Transform parent, Vector3 centre, Vector3 dir, float length, Art art, Material material, float depth = SlabDepth, float top = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(centre.X, top - depth / 2f, centre.Z);
        var r = Still("Surface", o.Transform, art.Cube, material);
        var size = dir.Z != 0 ? new Vector3(2 * RoadHalfWidth, depth, length) : new Vector3(length, depth, 2 * RoadHalfWidth);
        r.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// An invisible sheet across the road, high enough for any tower: the character's body runs into it
    /// and reads it by its tag; the cubes pass through.
    /// </summary>
    public static SceneObject Marker(Transform ground, string tag, Vector3 at, Quaternion facing, float bottom = 0f)
    {
        var o = new SceneObject(tag, ground) { Tag = tag };
        o.Transform.Position = at;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, bottom + MarkerHeight / 2f, 0);
        box.Size = new Vector3(2 * RoadHalfWidth, MarkerHeight, 0.1f);
        return o;
    }

    public const float MarkerHeight = 60f;
}
