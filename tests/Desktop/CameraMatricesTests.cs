/*
 * Checks that the matrices used for drawing match the camera that the game logic queries. Each
 * test starts a headless driver with a one-camera scene, then multiplies the view by the
 * projection. One test projects points through that product and compares the pixels with the
 * camera's own screen points; the other takes culling planes from it and asks which spheres are
 * visible.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Stackrun.Desktop;

namespace Stackrun.Tests.Desktop;

public class CameraMatricesTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 60f, 540, 960)]
    [InlineData(30f, 0f, 0f, 60f, 540, 960)]
    [InlineData(25f, 40f, 0f, 45f, 1280, 720)]
    [InlineData(-10f, 200f, 5f, 75f, 300, 900)]
    public void The_drawing_projection_agrees_with_the_camera(float pitch, float yaw, float roll, float fov, int w, int h)
    {
        var d = new HeadlessDriver(width: w, height: h);
        Camera cam = null;
        // The scene callback fills cam while Start runs, so the matrices can only be built after
        // this call.
        d.Start(new SceneList().Add("s", _ =>
        {
            var o = new SceneObject("Camera");
            o.Transform.Position = new Vector3(1.5f, 6f, -9f);
            o.Transform.Rotation = Rotation.Euler(pitch, yaw, roll);
            cam = o.AddComponent<Camera>();
            cam.FieldOfView = fov;
        }));
        var vp = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, w, h);
        var rand = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, within and beyond its view.
            var local = new Vector3((float)rand.NextDouble() * 8 - 4, (float)rand.NextDouble() * 8 - 4, 2f + (float)rand.NextDouble() * 40);
            var world = cam.Transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world);
            var drawn = CameraMatrices.ToPixels(world, vp, w, h);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), drawn) < 0.05f, $"{world}: camera {expected}, drawn {drawn}");
        }
        // Right in the world stays right on screen.
        var centre = cam.Transform.TransformPoint(new Vector3(0, 0, 10));
        // Agreement alone would also hold if both sides were mirrored, so this pins the direction.
        Assert.True(CameraMatrices.ToPixels(centre + cam.Transform.Right, vp, w, h).X > w / 2f);
    }

    [Fact]
    public void Culling_keeps_what_is_in_view_and_drops_what_is_behind()
    {
        var d = new HeadlessDriver(width: 540, height: 960);
        Camera cam = null;
        d.Start(new SceneList().Add("s", _ => { cam = new SceneObject("Camera").AddComponent<Camera>(); }));
        var planes = new Vector4[6];
        CameraMatrices.Planes(CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 540, 960), planes);
        Assert.True(CameraMatrices.SphereVisible(planes, new Vector3(0, 0, 10), 0.5f));
        // The centre is behind the camera, but the sphere spans z from -1.5 to 0.5.
        Assert.True(CameraMatrices.SphereVisible(planes, new Vector3(0, 0, -0.5f), 1f)); // reaches into view
        Assert.False(CameraMatrices.SphereVisible(planes, new Vector3(0, 0, -10), 0.5f));
        Assert.False(CameraMatrices.SphereVisible(planes, new Vector3(50, 0, 10), 0.5f));
        // Dead ahead, so only the far limit can drop it.
        Assert.False(CameraMatrices.SphereVisible(planes, new Vector3(0, 0, 2000), 0.5f));
    }
}
