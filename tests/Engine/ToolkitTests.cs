/*
 * Checks engine services through a HeadlessDriver, whose runtime takes the place of a running
 * game. Scene objects and components are made without naming the driver, yet its runtime finds
 * them, so each test builds the driver before any of them. Time moves only when a test steps the
 * driver or calls one of its pointer actions, so a result that depends on a frame is read after
 * such a call. The noise and random tests need no runtime and call their classes directly.
 */
using System.Numerics;

namespace Stackrun.Tests.Engine;

/// <summary>The smaller engine services: resources, noise, random numbers, log, input, camera, animator, audio.</summary>
public class ToolkitTests
{
    [Fact]
    public void Resources_give_none_for_a_missing_path_or_a_wrong_type()
    {
        var d = new HeadlessDriver();
        var res = d.Runtime.Resources;
        var template = SceneObject.CreateTemplate("towerbuild");
        res.Register("prefabs/towerbuild", template);
        // Counts runs of the factory. Three loads follow and the count must end at 1, so the first
        // load builds the material and later ones share that instance.
        int made = 0;
        res.RegisterLazy("materials/BlockMaterial/block0", () => { made++; return new Material("block0", Color.Red); });

        Assert.Same(template, res.Load<SceneObject>("prefabs/towerbuild"));
        // The path exists but holds a SceneObject, so asking for another type gives null instead
        // of a cast exception.
        Assert.Null(res.Load<Material>("prefabs/towerbuild"));
        Assert.Null(res.Load<SceneObject>("prefabs/nothing"));
        Assert.Null(res.Load<SceneObject>(null));
        Assert.Equal("block0", res.Load<Material>("materials/BlockMaterial/block0").Name);
        Assert.Same(res.Load<Material>("materials/BlockMaterial/block0"), res.Load<Material>("materials/BlockMaterial/block0"));
        Assert.Equal(1, made);
    }

    [Fact]
    public void Perlin_noise_lies_within_0_and_1_varies_smoothly_and_repeats_for_the_same_point()
    {
        // The minimum starts at the top of the range and the maximum at the bottom, so the first
        // samples replace both.
        float min = 1, max = 0, sum = 0, biggestStep = 0;
        int n = 0;
        // About 6,000 points are sampled. The uneven steps of 0.37 and 0.41 fall at varied places
        // between whole numbers, and y starts at -5 so that negative coordinates are covered too.
        for (float x = 0; x < 30; x += 0.37f)
            for (float y = -5; y < 25; y += 0.41f)
            {
                float v = Mathf.PerlinNoise(x, y);
                min = MathF.Min(min, v); max = MathF.Max(max, v); sum += v; n++;
                biggestStep = MathF.Max(biggestStep, MathF.Abs(Mathf.PerlinNoise(x + 0.01f, y) - v));
            }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);
        Assert.InRange(sum / n, 0.4f, 0.6f);
        Assert.True(biggestStep < 0.05f, $"a step of 0.01 changed the noise by {biggestStep}");
        Assert.Equal(Mathf.PerlinNoise(3.3f, 7.7f), Mathf.PerlinNoise(3.3f, 7.7f));
        // Points at half coordinates are compared because classic gradient noise has the same
        // value at every whole-number point, where a difference would not show.
        Assert.NotEqual(Mathf.PerlinNoise(0.5f, 0.5f), Mathf.PerlinNoise(1.5f, 0.5f));
    }

    [Fact]
    public void The_shared_random_generator_stays_in_its_ranges()
    {
        var r = new Rand(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 1000; i++)
        {
            // The integer overload leaves out its upper bound: Range(0, 4) gives 0 to 3. The float
            // overload below is allowed to reach both ends.
            int k = r.Range(0, 4);
            Assert.InRange(k, 0, 3);
            seen.Add(k);
            Assert.InRange(r.Range(0.5f, 1.5f), 0.5f, 1.5f);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // With 1,000 draws from a fixed seed, all four values must have turned up, so a range that
        // never reaches 3 fails here.
        Assert.Equal(4, seen.Count);
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(3, r.Range(3, 3));
        r.Reseed(1); int a = r.Range(0, 1000);
        r.Reseed(1); Assert.Equal(a, r.Range(0, 1000));
    }

    [Fact]
    public void The_log_writes_info_and_error_lines_to_a_file_in_the_data_folder()
    {
        using var dir = new TempDir();
        var d = new HeadlessDriver(dataDir: dir.Path);
        d.Runtime.Log.Info("Coin GET!");
        d.Runtime.Log.Error("analytics failed");
        // The log is read only after shutdown, when the run has finished with it.
        d.Runtime.Shutdown();
        var lines = File.ReadAllLines(dir.File("log.txt"));
        // Only the end of the line is compared, which leaves the log free to put something before
        // the level.
        Assert.Contains(lines, l => l.EndsWith("info: Coin GET!"));
        Assert.Contains(lines, l => l.EndsWith("error: analytics failed"));
    }

    [Fact]
    public void The_pointer_reports_down_for_one_frame_held_while_pressed_and_the_mouse_x_axis()
    {
        var d = new HeadlessDriver();
        var input = d.Runtime.Input;
        // The pointer is placed before the first frame, so the press at the same point brings no
        // movement of its own.
        d.Input.Position = new Vector2(100, 100);
        d.Step();
        Assert.False(input.PointerDown);
        // Press runs a frame itself: the down state is readable at once, and the next Step already
        // clears it.
        d.Press(new Vector2(100, 100));
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        d.Input.Position = new Vector2(130, 120);
        d.Step();
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(130, 120), input.PointerPosition);
        // The axis is the movement within one frame, 130 - 100 = 30 pixels, times the driver's
        // factor. The pointer also moved 20 pixels in y, but "Mouse Y" reads 0.
        Assert.Equal(30 * d.Input.AxisPerPixel, input.GetAxis("Mouse X"), 4);
        Assert.Equal(0f, input.GetAxis("Mouse Y"));
        // With no movement in this frame the axis falls back to 0, so it does not accumulate.
        d.Step();
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        d.Release();
        Assert.False(input.PointerHeld);
        Assert.True(input.PointerUp);
    }

    [Fact]
    public void The_camera_maps_world_to_screen_and_back()
    {
        var d = new HeadlessDriver(width: 540, height: 960);
        var camObj = new SceneObject("camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 8, -10);
        camObj.Transform.EulerAngles = new Vector3(30, 0, 0);
        Assert.Same(cam, d.Runtime.MainCamera);

        // A point 10 units straight ahead must land in the middle of the 540 by 960 screen, at
        // (270, 480), whatever the tilt. Its Z is the distance ahead of the camera.
        var ahead = camObj.Transform.Position + camObj.Transform.Forward * 10;
        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(right.X > 270f); // x right on screen
        var up = cam.WorldToScreenPoint(ahead + Vector3.UnitY);
        Assert.True(up.Y > 480f); // y up on screen

        foreach (var p in new[] { new Vector3(1, 0, 3), new Vector3(-3, 2, 20), new Vector3(0.5f, -1, 0) })
        {
            // The way back works only because the screen point carries its depth in Z; X and Y
            // alone would describe a whole line of points.
            var s = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Distance(camObj.Transform.Forward, dir) < 1e-4f);
        Assert.Equal(camObj.Transform.Position, origin);
    }

    [Fact]
    public void An_animator_keeps_named_booleans_and_a_copy_keeps_its_own()
    {
        var d = new HeadlessDriver();
        var template = SceneObject.CreateTemplate("body");
        var anim = template.AddComponent<Animator>();
        // Set on the template before copying, so the copy must start with the value. The later
        // changes to the copy must then leave the template as it was.
        anim.SetBool("Fall", true);
        var copy = SceneObject.Instantiate(template).GetComponent<Animator>();
        Assert.True(copy.GetBool("Fall"));
        copy.SetBool("Fall", false);
        copy.SetBool("Dance", true);
        Assert.True(anim.GetBool("Fall"));
        Assert.False(anim.GetBool("Dance"));
        Assert.False(copy.GetBool("never set"));
    }

    [Fact]
    public void An_audio_source_plays_its_clip_from_the_start_and_stops()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var clip = new AudioClip("blip", new float[4410]); // 0.1 s
        var src = new SceneObject("sound").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        Assert.True(src.IsPlaying);
        // The clip is listed as soon as Play is called, before any frame has run.
        Assert.Equal(new[] { "blip" }, d.Runtime.Audio.Played);
        // Two frames make 0.2 s, well past the clip's 0.1 s, so the source must have stopped by
        // itself.
        d.Step(2);
        Assert.False(src.IsPlaying);
        src.Play();
        src.Stop();
        Assert.False(src.IsPlaying);
        // Both starts count, including the one cut short by Stop.
        Assert.Equal(2, d.Runtime.Audio.PlayCount);
    }
}
