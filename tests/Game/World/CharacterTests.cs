/*
 * Checks the character models, their animation and the water and lava surfaces, partly in a bare
 * scene and partly in the full game. Holder builds the models under one parent at 60 frames a
 * second, and RenderedBounds measures what a model would draw. The animation test sets flags on
 * the Animator, steps the driver and reads the result from CharacterMotion and the arm's rotation.
 * The stored-choice test seeds the preference before the game starts, then checks which model is
 * active and how the camera frames it.
 */
using System.Numerics;
using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using Stackrun.Game.Runner;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game.World;

public class CharacterTests
{
    static (HeadlessDriver d, Transform holder) Holder()
    {
        Transform holder = null;
        var d = LifecycleTests.Run(_ =>
        {
            holder = new SceneObject("CharactersParent").Transform;
            Characters.Build(holder, new Art());
        }, frameTime: 1f / 60f);
        return (d, holder);
    }

    /// <summary>
    /// Moves each mesh vertex to world space and grows one box around them, so scaling and posing
    /// of the parts count. Inactive parts are included because the models are hidden when measured.
    /// A model with no vertices would throw at the final Value.
    /// </summary>
    static Bounds RenderedBounds(SceneObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        Bounds? b = null;
        foreach (var r in renderers)
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                // Value hands out a copy of the struct, so the grown box must be stored back or
                // the vertex would be lost.
                if (b == null) b = new Bounds(w, w); else { var x = b.Value; x.Encapsulate(w); b = x; }
            }
        }
        return b.Value;
    }

    [Fact]
    public void Six_or_more_hidden_figures_in_shop_order_each_with_switches_and_a_collider_for_falling()
    {
        var (_, holder) = Holder();
        Assert.True(holder.ChildCount >= 6);
        Assert.Equal("boy", holder.GetChild(0).Name);
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var model = holder.GetChild(i).SceneObject;
            // The child's index doubles as the character's number, so the order of Names and of
            // the built models must match.
            Assert.Equal(Characters.Names[i], model.Name);
            Assert.False(model.ActiveSelf, "hidden until chosen, the last one too");
            Assert.NotNull(model.GetComponent<Animator>());
            var box = model.GetComponent<BoxCollider>();
            Assert.False(box.Enabled, "switched on only when the character dies");
            var size = RenderedBounds(model).Size;
            Assert.InRange(size.Y, 1.05f, 1.55f); // about 1.2 tall, a feature on top
            Assert.InRange(size.X, 0.5f, 1.2f);
        }
    }

    [Fact]
    public void Fall_hops_once_Dance_keeps_moving_and_a_switched_off_animator_holds_the_pose()
    {
        var (d, holder) = Holder();
        var model = Characters.Show(holder, 2);
        Assert.True(model.ActiveSelf);
        Assert.False(holder.GetChild(0).SceneObject.ActiveSelf);
        var anim = model.GetComponent<Animator>();
        var motion = model.GetComponent<CharacterMotion>();
        d.Step(3);
        Assert.InRange(motion.Lift, -0.02f, 0.02f);

        anim.SetBool("Fall", true);
        // The hop is sampled at 0.15 seconds, near its top, and again at 0.35, when it must be
        // over. Leaving "Fall" set shows that the flag does not start a second hop.
        d.StepSeconds(0.15f);
        Assert.True(motion.Lift > 0.3f, "up in the air half-way through the hop");
        d.StepSeconds(0.2f);
        Assert.InRange(motion.Lift, -0.02f, 0.02f); // down again, though "Fall" is still set
        anim.SetBool("Fall", false);

        anim.SetBool("Dance", true);
        var arm = model.Transform.Find("Rig/ArmLeft");
        var poses = new HashSet<Quaternion>();
        // Takes ten samples three frames apart, half a second in all. The set keeps distinct
        // rotations, so a frozen arm would leave one entry; 8 leaves room for a pose that comes
        // round again.
        for (int i = 0; i < 10; i++) { d.Step(3); poses.Add(arm.LocalRotation); }
        Assert.True(poses.Count >= 8, "the dance keeps moving");

        anim.Enabled = false;
        var held = (arm.LocalRotation, motion.Lift);
        d.Step(20);
        Assert.Equal(held, (arm.LocalRotation, motion.Lift));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_runner_shows_the_stored_character_and_the_camera_follows_it(int selected)
    {
        // The choice must be in the preferences before the game is built, because the model is
        // picked during start-up.
        using var g = new GameFixture(seed: s => s.SetInt(GameConstants.PreferenceKeys.SELECTED_CHARACTER, selected));
        var holder = g.Driver.Find("CharactersParent").Transform;
        for (int i = 0; i < holder.ChildCount; i++)
            Assert.Equal(i == selected, holder.GetChild(i).SceneObject.ActiveSelf);
        Assert.Same(holder, CamController.instance.target);

        // The camera settles behind and above the character, looking down at it.
        g.Driver.Step(120);
        var cam = g.Runtime.MainCamera;
        // Aims at 0.6 up, about the middle of a 1.2 tall figure. Screen height counts from the
        // bottom, so 0.15 to 0.5 means the lower half of the view.
        var screen = cam.WorldToScreenPoint(holder.Position + new Vector3(0, 0.6f, 0));
        Assert.InRange(screen.X / g.Runtime.Screen.Width, 0.45f, 0.55f);
        Assert.InRange(screen.Y / g.Runtime.Screen.Height, 0.15f, 0.5f);
        Assert.True(cam.Transform.Position.Y > holder.Position.Y + 4f);
    }

    [Fact]
    public void Water_and_lava_stretches_are_tagged_water_with_a_collider()
    {
        // The holder is not needed here; the call supplies a running scene for the surfaces.
        var (d, _) = Holder();
        var art = new Art();
        foreach (var surface in new[] {
            Surfaces.Water(null, new Vector3(0, 0, 10), 4f, 6f, Vector3.UnitZ, art),
            Surfaces.Lava(null, new Vector3(20, 0, 30), 4f, 6f, Vector3.UnitX, art) })
        {
            Assert.Equal("water", surface.Tag);
            Assert.NotNull(surface.GetComponent<MeshCollider>());
            Assert.NotNull(surface.GetComponent<WaterController>());
            d.Step(2);
            var b = surface.GetComponent<MeshCollider>().WorldBounds;
            Assert.InRange(b.Max.Y, 0.0f, 0.25f); // just over the road, so a riding cube meets it
            // The area is 4 × 6 = 24 whichever way the stretch points, so one check serves both
            // the Z and the X direction.
            Assert.InRange(b.Size.X * b.Size.Z, 23f, 25f);
        }
    }
}
