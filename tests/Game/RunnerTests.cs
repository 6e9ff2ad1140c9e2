/*
 * Drives the game through a headless driver and checks how the runner steers, turns at road
 * pieces, changes speed and stops. The constructor taps play because the runner moves only in the
 * playing state, which is a static field and not part of one runner. Pointer steering needs two
 * things: a drag long enough to open it and an axis value that gives the amount; the keys need no
 * drag. The turning tests skip physics: they pass a collider made by Piece straight to
 * RunTriggerEnter and then step frames to see the effect.
 */
using System.Numerics;

namespace Stackrun.Tests.Game;

public class RunnerTests : IDisposable
{
    readonly GameFixture g = new();
    HeadlessDriver D => g.Driver;
    CharactereController R => g.Runner;
    static readonly Vector2 Centre = new(540, 800);

    public RunnerTests()
    {
        g.TapPlay();
        Assert.Equal(CharactereController.gameState.playing, CharactereController.state);
    }

    public void Dispose() => g.Dispose();

    /// <summary>Pixels the pointer moves for one world unit in the plane 10 units in front of the camera.</summary>
    float PixelsPerUnit()
    {
        // The scale is measured through the camera: two screen points 100 pixels apart are
        // projected to depth 10, so a distance of 0.5 units between them would give 200 pixels per
        // unit.
        var cam = g.Runtime.MainCamera;
        var a = cam.ScreenToWorldPoint(new Vector3(Centre, 10));
        var b = cam.ScreenToWorldPoint(new Vector3(Centre + new Vector2(100, 0), 10));
        return 100f / Vector3.Distance(a, b);
    }

    /// <summary>Holds the pointer still and feeds the axis for a few frames; returns how far x moved.</summary>
    float SteerWithAxis(float axis, int frames = 5)
    {
        // Compares x alone, so it suits a road that runs along z; SteerSideways does the same for
        // z after a turn.
        float x = R.Transform.Position.X;
        for (int i = 0; i < frames; i++) { D.Input.AxisOverride = axis; D.Step(); }
        return R.Transform.Position.X - x;
    }

    [Fact]
    public void Steering_waits_for_a_drag_past_the_dead_zone_after_every_press()
    {
        // The camera rides on the runner, so forward motion alone moves the point under a still pointer;
        // so does the follow camera easing to its resting place after the level loads.
        R.speed = 0f;
        D.Step(120);
        float ppu = PixelsPerUnit();
        D.Press(Centre);
        // Drags of 0.4 and 0.45 units must leave steering shut and 0.6 must open it, so the dead
        // zone has to end between 0.45 and 0.6 units.
        D.DragTo(Centre + new Vector2(0.4f * ppu, 0), 4);
        Assert.Equal(0f, SteerWithAxis(5f), 3);

        D.DragTo(Centre + new Vector2(0.6f * ppu, 0), 2);
        Assert.True(SteerWithAxis(5f) > 0.1f, "past the dead zone the runner follows the axis");

        D.Release();
        Assert.True(SteerWithAxis(5f) > 0.1f, "the last drag keeps steering on after release");

        // A new press shuts the steering that the release left open.
        D.Press(Centre + new Vector2(0.6f * ppu, 0));
        Assert.Equal(0f, SteerWithAxis(-5f), 3);
        // The drag counts from the latest press: the pointer is now 1.05 units from Centre but
        // 0.45 from where it went down, so steering stays shut.
        D.DragTo(Centre + new Vector2(0.6f * ppu + 0.45f * ppu, 0), 3);
        Assert.Equal(0f, SteerWithAxis(-5f), 3);
        D.DragTo(Centre + new Vector2(0.6f * ppu + 0.6f * ppu, 0), 2);
        Assert.True(SteerWithAxis(-5f) < -0.1f);
    }

    [Fact]
    public void Steering_keys_steer_without_a_drag_and_stay_within_the_road()
    {
        R.speed = 0f;
        D.Input.KeysX = 1f;
        D.Step(30);
        float x = R.Transform.Position.X;
        Assert.True(x > 0.5f, $"half a second of the right key moves right, x = {x}");
        // Two more seconds of the held key push against the edge, and x stays at the bound of
        // 1.95.
        D.Step(120);
        Assert.Equal(1.95f, R.Transform.Position.X, 4);
        D.Input.KeysX = 0f;
        D.Step(10);
        Assert.Equal(1.95f, R.Transform.Position.X, 4);
    }

    [Fact]
    public void Steering_is_clamped_to_the_first_road_and_keeps_the_runner_on_the_ground()
    {
        float ppu = PixelsPerUnit();
        D.Press(Centre);
        D.DragTo(Centre + new Vector2(ppu, 0), 3);
        // The runner is lifted to 0.7 first, so the y of 0 below shows that a steering frame puts
        // it back on the ground.
        R.Transform.Position = new Vector3(1.5f, 0.7f, R.Transform.Position.Z);
        SteerWithAxis(1000f, 1);
        Assert.Equal(1.95f, R.Transform.Position.X, 4);
        Assert.Equal(0f, R.Transform.Position.Y);
        SteerWithAxis(-100000f, 1);
        Assert.Equal(-1.95f, R.Transform.Position.X, 4);
    }

    /// <summary>
    /// Builds a trigger collider whose tag decides the turn and whose position marks where the new
    /// road begins.
    /// </summary>
    static Collider Piece(string tag, Vector3 at)
    {
        var o = new SceneObject("Turn") { Tag = tag };
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Steering one step along the sideways road after a turn; returns the change of z.</summary>
    float SteerSideways(float axis)
    {
        D.Step(); // the pending turn is taken up
        float z = R.Transform.Position.Z;
        D.Input.AxisOverride = axis;
        D.Step();
        return R.Transform.Position.Z - z;
    }

    [Fact]
    public void Left_then_right_pieces_turn_the_road_and_move_the_bounds()
    {
        D.Press(Centre);
        D.DragTo(Centre + new Vector2(200, 0), 2);
        R.Transform.Position = new Vector3(3, 0, 40);
        var left = Piece("left", new Vector3(3, 0, 40));
        R.RunTriggerEnter(left);
        Assert.Equal(new Vector3(-1, 0, 0), R.direction);
        Assert.Equal(1f, R.t);
        // The new road runs along x, so minx and maxx now bound z: 40 - 2 and 40 + 2, a little
        // wider than the 1.95 of the first road.
        Assert.Equal((38f, 42f), (R.minx, R.maxx));
        Assert.False(left.Enabled, "a turning piece acts once");
        Assert.True(SteerSideways(20f) > 0f, "dragging right moves towards +z on a road running to -x");
        D.Input.AxisOverride = 100000f;
        D.Step();
        Assert.Equal(42f, R.Transform.Position.Z, 4);
        Assert.Equal(0f, R.Transform.Position.Y);

        R.Transform.Position = new Vector3(-20, 0, 40);
        // A right turn from -x leads back to +z, so the bounds hold x again, as -20 - 2 and -20 +
        // 2.
        R.RunTriggerEnter(Piece("right", new Vector3(-20, 0, 41)));
        Assert.Equal(new Vector3(0, 0, 1), R.direction);
        Assert.Equal((-22f, -18f), (R.minx, R.maxx));
    }

    [Fact]
    public void A_right_piece_from_ahead_runs_to_plus_x_and_inverts_steering()
    {
        D.Press(Centre);
        D.DragTo(Centre + new Vector2(200, 0), 2);
        R.Transform.Position = new Vector3(0, 0, 60);
        R.RunTriggerEnter(Piece("right", new Vector3(0, 0, 60)));
        Assert.Equal(new Vector3(1, 0, 0), R.direction);
        // t carries the sign of steering: it was 1 after the left turn and is -1 here, so the same
        // rightward drag lowers z.
        Assert.Equal(-1f, R.t);
        Assert.True(SteerSideways(20f) < 0f, "dragging right moves towards -z on a road running to +x");
        // The direction changes at the trigger itself, while the body's rotation is given 1.1
        // seconds to reach 90 degrees.
        g.Driver.StepSeconds(1.1f);
        Assert.Equal(90f, R.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Other_tags_do_not_turn()
    {
        R.RunTriggerEnter(Piece("SpeedUp", new Vector3(0, 0, 10)));
        Assert.Equal(new Vector3(0, 0, 1), R.direction);
        Assert.Equal((-1.95f, 1.95f), (R.minx, R.maxx));
    }

    [Fact]
    public void Speed_boosts_add_up_and_each_reset_returns_to_the_levels_own_speed()
    {
        // A level faster than the base twelve, so a reset to a fixed speed would show.
        using var f = new GameFixture(levels: """{ "name": "T", "speed": 15, "segments": [ { "length": 400 } ] }""");
        f.TapPlay();
        var r = f.Runner;
        Assert.Equal(15f, r.LevelSpeed);
        r.changeSpped(10);
        Assert.Equal(25f, r.speed);
        f.Driver.StepSeconds(1f);
        r.changeSpped(10);
        Assert.Equal(35f, r.speed);
        // At 2.02 seconds the speed falls from 35 to 15 and not to 25, so the first reset also
        // ends the boost of the second pad.
        f.Driver.StepSeconds(1.02f); // the first pad's two seconds are up
        Assert.Equal(15f, r.speed);
        // Setting 20 by hand gives the second reset, due about 3 seconds after the start,
        // something visible to undo.
        r.speed = 20f;
        f.Driver.StepSeconds(1.02f); // and the second's
        Assert.Equal(15f, r.speed);
    }

    [Fact]
    public void The_runner_only_moves_while_playing()
    {
        float z = R.Transform.Position.Z;
        D.Step(30);
        // Half a second at twelve units a second covers about 6 units, so a limit of 5 leaves some
        // slack.
        Assert.True(R.Transform.Position.Z > z + 5f);
        CharactereController.state = CharactereController.gameState.stop;
        z = R.Transform.Position.Z;
        D.Step(30);
        Assert.Equal(z, R.Transform.Position.Z);
    }
}
