using Stackrun.Game.Levels;
using Stackrun.Game.Runner;
using Stackrun.Game.Shop;
using System.Numerics;

namespace Stackrun.Game.Content;

/// <summary>
/// The characters, in shop order: small chunky figures about 1.2 units tall made of boxes and spheres,
/// each with its own colours and one feature. Each model carries an animator ("Fall" hops, "Dance"
/// dances) and a switched-off collider that the body turns on when the character dies and tumbles.
/// </summary>
static class Characters
{
    public static readonly string[] Names = { "boy", "girl", "knight", "bunny", "king", "robot" };

    public const float Height = 1.2f;

    /// <summary>
    /// Adds every model under the holder in shop order, all hidden: whoever shows the selected one finds
    /// the rest hidden, the last one included.
    /// </summary>
    public static void Build(Transform holder, Art art)
    {
        for (int i = 0; i < Names.Length; i++) Model(i, holder, art).SetActive(false);
    }

    /// <summary>Shows the model at that index and hides the others; an index out of range shows none.</summary>
    public static SceneObject Show(Transform holder, int index)
    {
        SceneObject shown = null;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var o = holder.GetChild(i).SceneObject;
            o.SetActive(i == index);
            if (i == index) shown = o;
        }
        return shown;
    }

    /// <summary>One figure, facing +z with its feet at the parent's origin.</summary>
    public static SceneObject Model(int index, Transform parent, Art art)
    {
        var f = new Figure(Names[index], parent, art);
        // The shop's card draws the figure from the same look, so the two always agree.
        var look = Shop.ShopCatalog.Characters[index];
        switch (index)
        {
            case 0: // boy: a yellow cap, peak to the front
                f.Body(look);
                f.Part(f.Head, art.Sphere, look.Accent, new Vector3(0, 0.13f, 0), new Vector3(0.47f, 0.24f, 0.47f));
                f.Part(f.Head, art.Cube, look.Accent, new Vector3(0, 0.05f, 0.22f), new Vector3(0.34f, 0.04f, 0.24f));
                f.Part(f.Head, art.Sphere, look.Hair, new Vector3(0, 0.02f, -0.06f), new Vector3(0.44f, 0.3f, 0.38f)); // hair at the back
                break;
            case 1: // girl: a big pink bow on two brown buns
                f.Body(look);
                f.Part(f.Rig, art.Cube, look.Shirt, new Vector3(0, 0.36f, 0), new Vector3(0.58f, 0.16f, 0.4f)); // skirt
                f.Part(f.Head, art.Sphere, look.Hair, new Vector3(0, 0.07f, -0.04f), new Vector3(0.48f, 0.42f, 0.46f));
                f.Part(f.Head, art.Sphere, look.Hair, new Vector3(-0.22f, 0.12f, -0.05f), new Vector3(0.2f, 0.2f, 0.2f));
                f.Part(f.Head, art.Sphere, look.Hair, new Vector3(0.22f, 0.12f, -0.05f), new Vector3(0.2f, 0.2f, 0.2f));
                f.Part(f.Head, art.Cube, look.Accent, new Vector3(-0.09f, 0.26f, -0.02f), new Vector3(0.16f, 0.12f, 0.06f));
                f.Part(f.Head, art.Cube, look.Accent, new Vector3(0.09f, 0.26f, -0.02f), new Vector3(0.16f, 0.12f, 0.06f));
                f.Part(f.Head, art.Sphere, "#FF3F98", new Vector3(0, 0.26f, -0.02f), new Vector3(0.08f, 0.08f, 0.08f));
                break;
            case 2: // knight: a steel helmet with a red plume
                f.Body(look);
                f.Part(f.Head, art.Cylinder, look.Accent, new Vector3(0, 0.06f, 0), new Vector3(0.5f, 0.36f, 0.5f));
                f.Part(f.Head, art.Sphere, look.Accent, new Vector3(0, 0.22f, 0), new Vector3(0.5f, 0.26f, 0.5f));
                f.Part(f.Head, art.Cube, "#2E3548", new Vector3(0, 0.04f, 0.24f), new Vector3(0.3f, 0.06f, 0.04f)); // visor slit
                f.Part(f.Head, art.Cube, "#E8384F", new Vector3(0, 0.4f, -0.04f), new Vector3(0.07f, 0.18f, 0.34f));
                break;
            case 3: // bunny: long ears, pink inside
                f.Body(look);
                for (int side = -1; side <= 1; side += 2)
                {
                    var ear = f.Pivot("Ear", f.Head, new Vector3(side * 0.1f, 0.17f, -0.02f));
                    ear.LocalRotation = Rotation.Euler(0, 0, side * -10f);
                    f.Part(ear, art.Cube, look.Skin, new Vector3(0, 0.2f, 0), new Vector3(0.11f, 0.4f, 0.06f));
                    f.Part(ear, art.Cube, look.Accent, new Vector3(0, 0.2f, 0.02f), new Vector3(0.06f, 0.3f, 0.04f));
                }
                f.Part(f.Head, art.Sphere, look.Accent, new Vector3(0, -0.04f, 0.22f), new Vector3(0.07f, 0.05f, 0.05f)); // nose
                break;
            case 4: // king: a gold crown with four points, a red robe
                f.Body(look);
                f.Part(f.Rig, art.Cube, "#FFFFFF", new Vector3(0, 0.56f, 0.005f), new Vector3(0.1f, 0.38f, 0.33f)); // robe trim
                var gold = look.Accent;
                f.Part(f.Head, art.Cylinder, gold, new Vector3(0, 0.22f, 0), new Vector3(0.36f, 0.1f, 0.36f), 0.3f);
                for (int k = 0; k < 4; k++)
                {
                    float a = MathF.PI / 4 + k * MathF.PI / 2;
                    var p = f.Part(f.Head, art.Cube, gold, new Vector3(MathF.Cos(a) * 0.15f, 0.31f, MathF.Sin(a) * 0.15f), new Vector3(0.08f, 0.08f, 0.08f), 0.3f);
                    p.LocalRotation = Rotation.Euler(45, 45, 0);
                }
                f.Part(f.Head, art.Sphere, "#E8384F", new Vector3(0, 0.23f, 0.18f), new Vector3(0.06f, 0.06f, 0.03f), 0.4f);
                break;
            default: // robot: a boxy head and an antenna with a glowing tip
                f.Body(look, boxHead: true);
                f.Part(f.Head, art.Cube, look.Trousers, new Vector3(0, 0.28f, 0), new Vector3(0.03f, 0.16f, 0.03f));
                f.Part(f.Head, art.Sphere, look.Accent, new Vector3(0, 0.38f, 0), new Vector3(0.09f, 0.09f, 0.09f), 0.7f);
                f.Part(f.Rig, art.Cube, "#FFC629", new Vector3(0, 0.58f, 0.17f), new Vector3(0.16f, 0.1f, 0.02f), 0.5f); // chest light
                break;
        }
        return f.Root;
    }

    /// <summary>Builds one figure: legs, body, arms and head on pivots that the motion turns.</summary>
    sealed class Figure
    {
        public readonly SceneObject Root;
        public Transform Rig, Head;
        readonly Art art;

        public Figure(string name, Transform parent, Art art)
        {
            this.art = art;
            Root = new SceneObject(name, parent);
            Rig = new SceneObject("Rig", Root.Transform).Transform;
        }

        public Transform Pivot(string name, Transform parent, Vector3 at)
        {
            var t = new SceneObject(name, parent).Transform;
            t.LocalPosition = at;
            return t;
        }

        public Transform Part(Transform parent, Mesh mesh, string hex, Vector3 at, Vector3 size, float emission = 0f, bool shadow = false) =>
            Part(parent, mesh, Color.Hex(hex), at, size, emission, shadow);

        public Transform Part(Transform parent, Mesh mesh, Color colour, Vector3 at, Vector3 size, float emission = 0f, bool shadow = false)
        {
            var o = WorldBuilder.Renderer("Part", parent, mesh, art.Paint(colour, emission));
            o.Transform.LocalPosition = at;
            o.Transform.LocalScale = size;
            var r = o.GetComponent<MeshRenderer>();
            r.CastsShadow = shadow;
            r.ReceivesShadow = false; // the figure's shadow lies under its feet, never on its own legs
            art.FarDetail(r);
            return o.Transform;
        }

        /// <summary>The figure every character shares: 0.34 of legs, a 0.42 body, a big head on top.</summary>
        public void Body(Shop.CharacterLook look, bool boxHead = false)
        {
            Color skin = look.Skin, shirt = look.Shirt, trousers = look.Trousers;
            var legL = Pivot("LegLeft", Rig, new Vector3(-0.12f, 0.34f, 0));
            var legR = Pivot("LegRight", Rig, new Vector3(0.12f, 0.34f, 0));
            Part(legL, art.Cube, trousers, new Vector3(0, -0.17f, 0), new Vector3(0.18f, 0.34f, 0.22f));
            Part(legR, art.Cube, trousers, new Vector3(0, -0.17f, 0), new Vector3(0.18f, 0.34f, 0.22f));
            Part(Rig, art.Cube, shirt, new Vector3(0, 0.55f, 0), new Vector3(0.52f, 0.42f, 0.32f), shadow: true);
            var armL = Pivot("ArmLeft", Rig, new Vector3(-0.33f, 0.74f, 0));
            var armR = Pivot("ArmRight", Rig, new Vector3(0.33f, 0.74f, 0));
            Part(armL, art.Cube, shirt, new Vector3(0, -0.16f, 0), new Vector3(0.13f, 0.36f, 0.15f));
            Part(armR, art.Cube, shirt, new Vector3(0, -0.16f, 0), new Vector3(0.13f, 0.36f, 0.15f));
            Part(armL, art.Sphere, skin, new Vector3(0, -0.36f, 0), new Vector3(0.13f, 0.13f, 0.13f));
            Part(armR, art.Sphere, skin, new Vector3(0, -0.36f, 0), new Vector3(0.13f, 0.13f, 0.13f));
            Head = Pivot("Head", Rig, new Vector3(0, 0.97f, 0));
            Part(Head, boxHead ? art.Cube : art.Sphere, skin, Vector3.Zero, boxHead ? new Vector3(0.4f, 0.36f, 0.38f) : new Vector3(0.46f, 0.46f, 0.46f), shadow: true);
            for (int side = -1; side <= 1; side += 2)
                Part(Head, art.Sphere, boxHead ? "#203040" : "#24304A", new Vector3(side * 0.09f, 0.03f, boxHead ? 0.19f : 0.2f), new Vector3(0.07f, 0.09f, 0.05f), boxHead ? 0.6f : 0f);

            var animator = Root.AddComponent<Animator>();
            var motion = Root.AddComponent<CharacterMotion>();
            motion.anim = animator;
            motion.rig = Rig; motion.head = Head;
            motion.armLeft = armL; motion.armRight = armR;
            motion.legLeft = legL; motion.legRight = legR;

            // The body's own shape once it falls free; off while it rides.
            var box = Root.AddComponent<BoxCollider>();
            box.Center = new Vector3(0, Height / 2f, 0);
            box.Size = new Vector3(0.55f, Height, 0.4f);
            box.Enabled = false;
        }
    }
}
