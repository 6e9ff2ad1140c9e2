using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using System.Numerics;

namespace Stackrun.Game.Shop;

/// <summary>
/// The shop's 3D previews, one per catalogue entry. The characters are the levels' own figures and the
/// block styles the levels' own materials, in the same order.
/// </summary>
static class ShopPreviewModels
{
    /// <summary>Character <paramref name="index"/> of the catalogue: the same figure the levels show, shown.</summary>
    public static SceneObject Character(int index, Transform parent, Art art)
    {
        var model = Characters.Model(index, parent, art);
        model.SetActive(true);
        return model;
    }

    /// <summary>Block style <paramref name="index"/> of the catalogue on a cube under <paramref name="parent"/>.</summary>
    public static SceneObject Block(int index, Transform parent, Art art)
    {
        var look = ShopCatalog.Blocks[index];
        var root = new SceneObject(look.Name, parent);
        var cube = WorldBuilder.Renderer("Cube", root.Transform, art.Cube, art.Blocks[index]);
        cube.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return root;
    }
}
