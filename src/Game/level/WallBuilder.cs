using Stackrun.Game.Content;
using System.Numerics;
using static Stackrun.Game.Levels.WorldBuilder;

namespace Stackrun.Game.Levels;

/// <summary>Walls across the road in the warning colour: a block of bricks, or round posts one per cube of height.</summary>
static class WallBuilder
{
    public static void Block(Transform ground, WallSpec w, Vector3 centre, Quaternion facing, Art art)
    {
        var o = new SceneObject("Wall", ground) { Tag = SceneTags.Wall };
        o.Transform.Position = centre;
        o.Transform.Rotation = facing;
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, w.Height / 2f, 0);
        box.Size = new Vector3(w.Width, w.Height, 1f);
        o.AddComponent<AdjustBreakerCollider>();
        o.AddComponent<WallHeight>().Height = w.Height;
        var size = new Vector3(w.Width, w.Height, 1f);
        var model = Still("Bricks", o.Transform, art.WallMesh(size), art.Wall);
        model.Transform.LocalPosition = new Vector3(0, w.Height / 2f, 0);
        model.Transform.LocalScale = size;
        model.GetComponent<MeshRenderer>().CastsShadow = true;
    }

    /// <summary>Round posts a unit apart, one per cube of height; each post fits its own small collider.</summary>
    public static void Cylinders(Transform ground, WallSpec w, Vector3 centre, Vector3 right, Quaternion facing, Art art, int index)
    {
        var group = new SceneObject("CylinderBarrier" + index, ground);
        group.Transform.Position = centre;
        group.Transform.Rotation = facing;
        group.AddComponent<WallHeight>().Height = w.Height;
        int across = Math.Max(1, (int)MathF.Round(w.Width));
        for (int a = 0; a < across; a++)
            for (int h = 0; h < w.Height; h++)
            {
                var post = new SceneObject("Post", group.Transform) { Tag = SceneTags.Wall };
                post.Transform.LocalPosition = new Vector3(a - (across - 1) / 2f, h + 0.5f, 0);
                post.AddComponent<BoxCollider>();
                post.AddComponent<AdjustBreakerCollider>();
                var model = Still("Cylinder", post.Transform, art.Cylinder, art.Wall);
                // A little short of a unit, so the gap between two posts counts the wall's cubes.
                model.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
                model.GetComponent<MeshRenderer>().CastsShadow = true;
            }
    }
}
