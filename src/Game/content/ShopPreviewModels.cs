/*
 * Builds small display models from catalogue entries: a blocky figure or a single coloured cube.
 * Both builders look an entry up by index, hang a new root object under the given parent and place
 * the shapes in that root's local space through WorldBuilder.Renderer, so moving or turning the
 * root carries the whole model. Meshes come from the shared Art, while the materials are created
 * anew on each call.
 */
using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>
/// The shop's 3D previews, one per catalogue entry. These are stand-ins made of boxes; the character
/// models and block materials of the levels plug in here, in the same order.
/// </summary>
static class ShopPreviewModels
{
    /// <summary>Character <paramref name="index"/> of the catalogue as a model under <paramref name="parent"/>, about 1.2 units tall.</summary>
    public static SceneObject Character(int index, Transform parent, Art art)
    {
        // The index is not checked here: one outside the catalogue throws at this lookup, before
        // any object has been created.
        var look = ShopCatalog.Characters[index];
        var root = new SceneObject(look.Name, parent);
        var skin = new Material(look.Name + "Skin", look.Skin);
        var shirt = new Material(look.Name + "Shirt", look.Shirt);
        var trousers = new Material(look.Name + "Trousers", look.Trousers);
        var accent = new Material(look.Name + "Accent", look.Accent);
        void Part(string name, Mesh mesh, Material m, Vector3 at, Vector3 size)
        {
            var p = WorldBuilder.Renderer(name, root.Transform, mesh, m);
            p.Transform.LocalPosition = at;
            p.Transform.LocalScale = size;
        }
        // Heights count up from the feet at 0: the legs fill 0 to 0.4, the body 0.39 to 0.87 and
        // the head 0.84 to 1.28, so the shapes overlap slightly and leave no gap.
        Part("LegLeft", art.Cube, trousers, new Vector3(-0.13f, 0.2f, 0), new Vector3(0.2f, 0.4f, 0.24f));
        Part("LegRight", art.Cube, trousers, new Vector3(0.13f, 0.2f, 0), new Vector3(0.2f, 0.4f, 0.24f));
        Part("Body", art.Cube, shirt, new Vector3(0, 0.63f, 0), new Vector3(0.56f, 0.48f, 0.32f));
        Part("ArmLeft", art.Cube, shirt, new Vector3(-0.36f, 0.62f, 0), new Vector3(0.14f, 0.42f, 0.16f));
        Part("ArmRight", art.Cube, shirt, new Vector3(0.36f, 0.62f, 0), new Vector3(0.14f, 0.42f, 0.16f));
        Part("Head", art.Sphere, skin, new Vector3(0, 1.06f, 0), new Vector3(0.44f, 0.44f, 0.44f));
        // A feature with no case here adds nothing. The offsets below are fitted to a head whose
        // top is at 1.28, so resizing or moving the head means moving these parts too.
        switch (look.Feature)
        {
            case CharacterFeature.Cap:
                Part("Cap", art.Cylinder, accent, new Vector3(0, 1.24f, 0), new Vector3(0.46f, 0.12f, 0.46f));
                // The brim is pushed towards +Z, which makes +Z the figure's front.
                Part("Brim", art.Cube, accent, new Vector3(0, 1.2f, 0.22f), new Vector3(0.34f, 0.04f, 0.22f));
                break;
            case CharacterFeature.Bow:
                Part("BowLeft", art.Cube, accent, new Vector3(-0.1f, 1.3f, 0), new Vector3(0.16f, 0.12f, 0.08f));
                Part("BowRight", art.Cube, accent, new Vector3(0.1f, 1.3f, 0), new Vector3(0.16f, 0.12f, 0.08f));
                break;
            case CharacterFeature.Helmet:
                // At 0.5 wide the box encloses the 0.44 head from 0.94 upwards, leaving just its
                // lowest part in view.
                Part("Helmet", art.Cube, accent, new Vector3(0, 1.12f, 0), new Vector3(0.5f, 0.36f, 0.5f));
                Part("Plume", art.Cube, new Material(look.Name + "Plume", Color.Hex("#FF5D5D")), new Vector3(0, 1.36f, 0), new Vector3(0.08f, 0.14f, 0.34f));
                break;
            case CharacterFeature.Ears:
                Part("EarLeft", art.Cube, accent, new Vector3(-0.1f, 1.42f, 0), new Vector3(0.09f, 0.36f, 0.06f));
                Part("EarRight", art.Cube, accent, new Vector3(0.1f, 1.42f, 0), new Vector3(0.09f, 0.36f, 0.06f));
                break;
            case CharacterFeature.Antenna:
                Part("Antenna", art.Cube, trousers, new Vector3(0, 1.36f, 0), new Vector3(0.04f, 0.2f, 0.04f));
                Part("Tip", art.Sphere, accent, new Vector3(0, 1.48f, 0), new Vector3(0.1f, 0.1f, 0.1f));
                break;
            case CharacterFeature.Crown:
                Part("Crown", art.Cylinder, accent, new Vector3(0, 1.3f, 0), new Vector3(0.34f, 0.14f, 0.34f));
                break;
        }
        return root;
    }

    /// <summary>Block style <paramref name="index"/> of the catalogue on a cube under <paramref name="parent"/>.</summary>
    public static SceneObject Block(int index, Transform parent, Art art)
    {
        var look = ShopCatalog.Blocks[index];
        var root = new SceneObject(look.Name, parent);
        var cube = WorldBuilder.Renderer("Cube", root.Transform, art.Cube, new Material(look.Name, look.Colour));
        // Half a unit up, so that the cube's underside lies on the root's origin.
        cube.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        return root;
    }
}
