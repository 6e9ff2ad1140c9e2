using System.Numerics;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game.World;

// Alone: one test counts this thread's allocations, which other tests' compiling would disturb.
[Collection(SerialCollection.Name)]
public class WaterControllerTests
{
    static (HeadlessDriver d, WaterController water, Mesh source) Surface(float shakeSpeed = 1f, Mesh mesh = null)
    {
        WaterController water = null;
        mesh ??= Mesh.Grid(4, 6, 4, 6);
        var source = mesh;
        var d = LifecycleTests.Run(_ =>
        {
            var o = new SceneObject("Surface") { Tag = "water" };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = source;
            o.AddComponent<MeshCollider>();
            water = o.AddComponent<WaterController>();
            water.meshF = r;
            water.shakeSpeed = shakeSpeed;
        }, frameTime: 1f / 60f);
        d.Step(30); // a clock far enough from zero that the noise varies
        return (d, water, source);
    }

    static float Expected(float t, int i, float shake) => Perlin.Noise(t * (3 * (i + 1) * 0.01f), t * (shake * (i * 0.1f)));

    [Theory]
    [InlineData(1f)]
    [InlineData(0.35f)]
    [InlineData(0f)] // the second coordinate is 0 for every vertex
    public void Every_second_frame_each_height_is_the_noise_of_its_index_and_the_clock(float shake)
    {
        var (d, water, source) = Surface(shake);
        var mesh = water.meshF.Mesh;
        Assert.NotSame(source, mesh); // its own copy, the shared mesh stays as it was
        Assert.All(source.Vertices, v => Assert.Equal(0f, v.Y));

        // Frames alternate: an odd count since start leaves the surface as it is.
        if (water.frameCounter % 2 == 1) d.Step();
        d.Step();
        Assert.Equal(1, water.frameCounter % 2);
        var held = (Vector3[])mesh.Vertices.Clone();
        float heldTime = d.Runtime.Time.Now - d.FrameTime;
        for (int i = 0; i < held.Length; i++) Assert.Equal(Expected(heldTime, i, shake), held[i].Y, 4);

        d.Step(); // even: rewritten from this frame's clock
        float t = d.Runtime.Time.Now;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Assert.Equal(Expected(t, i, shake), mesh.Vertices[i].Y, 4);
            Assert.Equal(source.Vertices[i].X, mesh.Vertices[i].X);
            Assert.Equal(source.Vertices[i].Z, mesh.Vertices[i].Z);
        }
        Assert.Equal(Perlin.Noise(0.03f * t, 0f), mesh.Vertices[0].Y, 4); // vertex 0 only moves along the first coordinate
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Y - 0.5f) > 0.02f);

        // What physics touches is the new shape.
        var collider = water.GetComponent<MeshCollider>();
        float top = mesh.Vertices.Max(v => v.Y);
        Assert.Equal(top, collider.WorldBounds.Max.Y, 4);
        Assert.Single(water.SceneObject.Components.OfType<MeshCollider>());
    }

    [Fact]
    public void A_body_resting_on_the_water_meets_it_again_each_time_the_surface_is_renewed()
    {
        var (d, water, _) = Surface();
        int contacts = 0;
        var cube = new SceneObject("cube");
        cube.SetActive(false);
        cube.Transform.Position = new Vector3(0, 1.6f, 0);
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        cube.AddComponent<ContactCounter>().Hit = () => contacts++;
        cube.SetActive(true);
        d.Step(30); // lands
        contacts = 0;
        d.Step(10);
        Assert.InRange(contacts, 4, 6); // a renewed collider is a new contact, as a replaced one would be
    }

    sealed class ContactCounter : Component
    {
        public Action Hit;
        protected override void OnCollisionEnter(Collision collision) { if (collision.SceneObject.Tag == "water") Hit(); }
        protected override void OnTriggerEnter(Collider other) { if (other.Tag == "water") Hit(); }
    }

    [Fact]
    public void A_mesh_without_vertices_only_renews_its_collider()
    {
        var (d, water, _) = Surface(mesh: new Mesh("empty"));
        d.Step(4);
        Assert.Equal(0, water.length);
        Assert.True(water.GetComponent<MeshCollider>().Enabled);
    }

    [Fact]
    public void Renewing_the_surface_makes_no_garbage()
    {
        var (d, water, _) = Surface(mesh: Mesh.Grid(4, 8, 10, 20));
        d.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        d.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes over 60 frames of rippling water");
    }
}
