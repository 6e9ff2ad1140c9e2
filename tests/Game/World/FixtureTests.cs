/*
 * Checks how fixed level objects set themselves up and move: wall colliders, floating decorations,
 * flags and trail markers. Fitted builds a lone wall among chosen siblings and steps one frame, so
 * that AdjustBreakerCollider has run before the box is read. The later tests use the real level
 * builder to show that the same rules hold in a built level.
 */
using System.Numerics;

namespace Stackrun.Tests.Game.World;

public class FixtureTests
{
    /// <summary>Builds one wall piece under a parent with the given earlier siblings, lets it start, returns its collider.</summary>
    static BoxCollider Fitted(string parentName, float yaw, string[] before, string[] after = null)
    {
        BoxCollider box = null;
        var scenes = new SceneList().Add("s", _ =>
        {
            var parent = new SceneObject(parentName);
            // Sibling order matters: the pieces created before the wall stand for the road leading
            // up to it, those after it for the road beyond.
            foreach (var n in before) new SceneObject(n, parent.Transform);
            var wall = new SceneObject("Wall", parent.Transform) { Tag = "Barriere" };
            wall.Transform.LocalRotation = Rotation.Euler(0, yaw, 0);
            box = wall.AddComponent<BoxCollider>();
            box.Center = new Vector3(0.2f, 0.5f, 0.3f);
            box.Size = new Vector3(1f, 1f, 0.5f);
            wall.AddComponent<AdjustBreakerCollider>();
            foreach (var n in after ?? System.Array.Empty<string>()) new SceneObject(n, parent.Transform);
        });
        var d = new HeadlessDriver(scenes);
        d.Step();
        return box;
    }

    /// <summary>
    /// The two names stand for opposite turns. The first character tells them apart, and in the
    /// first name it is a Cyrillic letter, not a Latin one.
    /// </summary>
    const string Ghe = "Г turningroad", I = "_I turningroad";

    [Theory]
    // parent, own yaw, road pieces before it, mirrored
    [InlineData("Ground", 178f, new string[0], true)]
    [InlineData("Ground", 176f, new string[0], false)]
    [InlineData("Ground", -179f, new string[0], true)]
    [InlineData("Ground", 0f, new[] { I, I }, false)]
    [InlineData("Ground", 90f, new[] { I }, true)]
    [InlineData("Ground", 90f, new[] { Ghe }, false)]
    [InlineData("Ground", 90f, new[] { Ghe, Ghe }, false)]
    [InlineData("Ground", 270f, new[] { Ghe }, true)]
    [InlineData("Ground", -90f, new[] { "Road", Ghe, "Wall" }, true)]
    public void A_wall_facing_against_the_road_has_its_colliders_mirrored(string parent, float yaw, string[] before, bool mirrored)
    {
        var box = Fitted(parent, yaw, before);
        Assert.Equal(new Vector3(0.2f, 0.5f, mirrored ? -0.3f : 0.3f), box.Center);
        Assert.Equal(new Vector3(1f, 1f, 0.5f), box.Size);
    }

    [Fact]
    public void Road_pieces_after_the_wall_do_not_count()
    {
        // The same yaw with the same piece before the wall is mirrored in the cases above, so an
        // unchanged 0.3 shows that the later piece was ignored.
        Assert.Equal(0.3f, Fitted("Ground", 90f, new string[0], new[] { I }).Center.Z);
    }

    [Theory]
    [InlineData("CylinderBarrier", 0f)]
    [InlineData("CylinderBarrier (3)", 178f)]
    [InlineData("CylinderBarrier7", 90f)]
    public void A_cylinder_wall_piece_gets_a_small_centred_box_whatever_its_turn(string parent, float yaw)
    {
        var box = Fitted(parent, yaw, new[] { I });
        Assert.Equal(Vector3.Zero, box.Center);
        Assert.Equal(new Vector3(0.8f), box.Size);
    }

    [Fact]
    public void A_floating_decoration_rises_one_unit_and_is_gone_after_a_second()
    {
        SceneObject o = null;
        var d = new HeadlessDriver(new SceneList().Add("s", _ => { o = new SceneObject("Balloon"); o.AddComponent<FloatUp>(); }));
        d.StepSeconds(0.95f);
        Assert.True(o.IsAlive);
        Assert.InRange(o.Transform.Position.Y, 0.9f, 1.0f);
        d.StepSeconds(0.1f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void The_walls_the_builder_makes_fit_their_colliders_as_the_level_starts()
    {
        using var g = new WorldFixture("""{ "length": 60, "walls": [ { "at": 20, "height": 2, "kind": "cylinder" }, { "at": 40, "height": 3, "width": 2, "x": 1 } ] }""", play: false);
        var pieces = new List<SceneObject>();
        g.Runtime.FindAllWithTag("Barriere", pieces);
        // The cylinder wall, 2 high, gives 4 pieces a row, so 8; the plain wall is a single piece
        // whatever its size.
        Assert.Equal(4 * 2 + 1, pieces.Count);
        int cylinders = 0;
        foreach (var p in pieces)
        {
            var box = p.GetComponent<BoxCollider>();
            if (p.Transform.Parent.Name.StartsWith("CylinderBarrier")) { cylinders++; Assert.Equal(new Vector3(0.8f), box.Size); }
            else Assert.Equal(new Vector3(2f, 3f, 1f), box.Size);
        }
        Assert.Equal(8, cylinders);
    }

    [Fact]
    public void A_flag_tips_over_when_the_tower_passes_and_a_trail_marker_shifts_the_trail()
    {
        using var g = new WorldFixture("""{ "length": 60, "flags": [ { "at": 10, "side": "left" } ], "trails": [ { "at": 20, "offset": 0.5 } ] }""");
        var flag = g.Driver.Find<IndicatorFlag>();
        // Read before the run, because the marker shifts the trail relative to its height at that
        // time.
        float trail = g.Body.trailTransform.LocalPosition.Y;
        g.RunTo(24);
        Assert.Equal(90f, flag.flag.EulerAngles.X, 0);
        Assert.Equal(trail + 0.5f, g.Body.trailTransform.LocalPosition.Y, 3);
    }
}
