using Stackrun.Game;
using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using Stackrun.Game.Runner;
using System.Numerics;

namespace Stackrun.Tests.Game.World;

/// <summary>The camera's fit to the window's shape and its framing of a growing tower.</summary>
public class CameraFramingTests
{
    /// <summary>Pixels a unit across the view, ten units in front of a camera fitted to the window, per pixel of the window's shorter side.</summary>
    static float UnitAgainstShorterSide(int w, int h, out float horizontalDegrees)
    {
        var d = new HeadlessDriver(width: w, height: h);
        var cam = new SceneObject("camera").AddComponent<Camera>();
        float aspect = (float)w / h;
        cam.FieldOfView = CameraFit.FieldOfViewFor(aspect, 64f, 80f);
        horizontalDegrees = 2f * MathF.Atan(MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad) * aspect) * Mathf.Rad2Deg;
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        _ = d;
        return MathF.Abs(right.X - centre.X) / MathF.Min(w, h);
    }

    // In the portrait window the road was framed for, a unit ten ahead is this share of the width.
    static readonly float Portrait = UnitAgainstShorterSide(540, 960, out _);

    [Theory]
    [InlineData(1080, 1920)]   // portrait, as framed
    [InlineData(768, 1024)]    // a squarer portrait
    [InlineData(800, 800)]     // square
    [InlineData(960, 540)]     // landscape
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]   // 4K
    [InlineData(2560, 1080)]   // ultra-wide
    public void The_road_is_as_large_against_the_shorter_side_in_every_shape(int w, int h)
    {
        float size = UnitAgainstShorterSide(w, h, out float horizontal);
        Assert.InRange(size / Portrait, 0.99f, 1.01f);
        Assert.True(horizontal <= 80.01f, $"{horizontal}° across");
    }

    [Fact]
    public void A_very_wide_window_is_held_to_its_horizontal_angle_and_a_taller_portrait_keeps_its_view()
    {
        // 32:9: the whole angle across would stretch the corners, so the road is drawn larger instead.
        float size = UnitAgainstShorterSide(3840, 1080, out float horizontal);
        Assert.Equal(80f, horizontal, 1);
        Assert.True(size > Portrait);
        // A portrait window taller than 9:16 keeps the vertical angle of today's portrait window.
        Assert.Equal(64f, CameraFit.FieldOfViewFor(0.45f, 64f, 80f), 3);
    }

    /// <summary>The runner's camera rig around a character that stands <paramref name="rise"/> units above its rest.</summary>
    static (HeadlessDriver d, Transform runner, Transform character) Rig(int w, int h)
    {
        Transform runner = null, character = null;
        var d = new HeadlessDriver(width: w, height: h);
        d.Start(new SceneList().Add("rig", _ =>
        {
            new GameSession(Runtime.Current);
            runner = new SceneObject("Runner").Transform;
            character = new SceneObject("Character", runner).Transform;
            character.LocalPosition = new Vector3(0, 1f, 0);
            CameraRig.Build(runner, character, new Art(), Themes.Meadow);
        }));
        return (d, runner, character);
    }

    static Vector2 OnScreen(HeadlessDriver d, Vector3 world)
    {
        var p = d.Runtime.MainCamera.WorldToScreenPoint(world);
        Assert.True(p.Z > 0f, $"{world} is behind the camera");
        return new Vector2(p.X / d.Runtime.Screen.Width * 2f - 1f, p.Y / d.Runtime.Screen.Height * 2f - 1f);
    }

    // Level 16's tower reaches about thirty cubes; the walls ahead stand up to about ten.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(800, 800)]
    public void As_the_tower_grows_the_character_keeps_its_place_and_the_road_and_wall_ahead_show_above_it(int w, int h)
    {
        var (d, runner, character) = Rig(w, h);
        d.Step(240);
        var rest = OnScreen(d, character.Position + Vector3.UnitY * 0.6f);
        Assert.InRange(rest.Y, -0.6f, 0f); // below the middle, clear of the counters at the top
        foreach (float rise in new[] { 10f, 20f, 30f })
        {
            character.LocalPosition = new Vector3(0, 1f + rise, 0);
            d.Step(300);
            var head = OnScreen(d, character.Position + Vector3.UnitY * 1.2f);
            var middle = OnScreen(d, character.Position + Vector3.UnitY * 0.6f);
            Assert.InRange(middle.Y, rest.Y - 0.05f, rest.Y + 0.05f);
            Assert.InRange(middle.X, -0.05f, 0.05f);
            // The road 25 ahead and the top of a wall 8 cubes tall 20 ahead: on screen, above the head,
            // so the tower does not hide them.
            var road = OnScreen(d, runner.Position + new Vector3(0, 0, 25));
            var wallTop = OnScreen(d, runner.Position + new Vector3(0, 8, 20));
            foreach (var p in new[] { road, wallTop })
            {
                Assert.InRange(p.Y, head.Y, 1f);
                Assert.InRange(p.X, -1f, 1f);
            }
            // Not so far back that the character is lost: still a good part of its size at rest.
            float distance = Vector3.Distance(d.Runtime.MainCamera.Transform.Position, character.Position);
            Assert.True(distance < 30f, $"{distance} units away at a rise of {rise}");
        }
    }

    [Fact]
    public void A_window_turned_from_portrait_to_landscape_and_back_is_fitted_again_at_the_next_frame()
    {
        var (d, _, _) = Rig(540, 960);
        d.Step(2);
        var cam = d.Runtime.MainCamera;
        foreach (var (w, h) in new[] { (960, 540), (800, 800), (3840, 1080), (540, 960) })
        {
            d.Runtime.Screen.Resize(w, h);
            d.Step();
            Assert.Equal(CameraFit.FieldOfViewFor((float)w / h, 64f, 80f), cam.FieldOfView, 3);
        }
    }
}
