/*
 * Checks two things that decide what a body can hit: the shape a mesh collider holds, and the grid
 * that narrows down which pairs are tested. The mesh tests build a flat sheet with Water, bend it
 * with SetHeights and see where boxes rest or touch. The grid tests run one random scene with and
 * without the grid and compare the results, then move and enlarge colliders that have no body to
 * see whether they are still found.
 */
using System.Numerics;
using static Stackrun.Tests.Physics.PhysicsFixture;

namespace Stackrun.Tests.Physics;

public class MeshAndGridTests
{
    /// <summary>
    /// The collider is added while the mesh is still flat at height 0, and that is the shape it
    /// holds until it is refreshed or replaced. The object has no log, so calls come only from what
    /// touches it.
    /// </summary>
    static (SceneObject water, Mesh mesh) Water(PhysicsFixture f)
    {
        var water = new SceneObject("water") { Tag = "water" };
        var mesh = Mesh.Grid(10, 10, 10, 10);
        water.AddComponent<MeshRenderer>().Mesh = mesh;
        water.AddComponent<MeshCollider>();
        return (water, mesh);
    }

    static void SetHeights(Mesh mesh, Func<Vector3, float> height)
    {
        // The heights are written straight into the array and not assigned back, so this relies on
        // Vertices handing out the mesh's own storage. MarkChanged then announces the edit.
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y = height(v[i]);
        mesh.MarkChanged();
    }

    [Fact]
    public void A_new_mesh_collider_takes_the_changed_mesh_and_the_old_one_keeps_its_shape()
    {
        var f = new PhysicsFixture();
        var (water, mesh) = Water(f);
        var box = f.Box("cube", new Vector3(0.3f, 2f, -0.2f), Vector3.One);
        Body(box);
        // The box's bottom starts at 1.5 and needs about 0.55 s to land; 60 steps give it 1.2 s.
        f.Step(60);
        Assert.Equal(0f, Bottom(box), 3);
        Assert.Equal(new[] { "cubexwater" }, f.Calls);

        // The old collider does not follow the edit.
        SetHeights(mesh, _ => 0.2f);
        f.Step(5);
        Assert.Equal(0f, Bottom(box), 3);

        // Replace it the way the water does: remove the old one, add a new one in the same frame.
        SceneObject.Destroy(water.GetComponent<MeshCollider>());
        water.AddComponent<MeshCollider>();
        f.Step(5);
        Assert.Equal(0.2f, Bottom(box), 3);
        Assert.Equal(new[] { "cubexwater", "cubexwater" }, f.Calls); // a new collider is a new contact
        Assert.Single(water.Components.OfType<MeshCollider>());

        // Refresh() takes the edit in place.
        SetHeights(mesh, _ => 0.35f);
        // Without this call the box would stay at 0.2, as the first edit above showed.
        water.GetComponent<MeshCollider>().Refresh();
        f.Step(5);
        Assert.Equal(0.35f, Bottom(box), 3);
    }

    [Fact]
    public void A_box_meets_a_sloped_mesh_only_where_the_surface_reaches_it()
    {
        var f = new PhysicsFixture();
        var (water, mesh) = Water(f);
        SetHeights(mesh, v => v.X * 0.5f); // from -2.5 at x = -5 to 2.5 at x = 5
        water.GetComponent<MeshCollider>().Refresh();
        f.Log(water);
        // This box spans heights -0.25 to 0.25 while the surface over it runs from about 1.4 to
        // 1.6. It still lies inside the mesh's overall bounds of -2.5 to 2.5, so a test against
        // bounds alone would report it wrongly.
        var high = f.Box("high", new Vector3(3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true); // surface at 1.5 there
        var low = f.Box("low", new Vector3(-3, -1.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: true); // surface at -1.5
        Body(high, kinematic: true);
        Body(low, kinematic: true);
        f.Step(3);
        Assert.Equal(new[] { "low~water", "water~low" }, f.Calls);
    }

    /// <summary>Bodies and statics at random, the same scene once with the grid and once pair by pair.</summary>
    static List<string> RandomScene(bool everyPair, out List<Vector3> finalPositions)
    {
        var f = new PhysicsFixture(everyPair: everyPair);
        // The fixed seed gives both runs the same numbers, provided they are drawn in the same
        // order. No draw may therefore depend on everyPair.
        var rng = new Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        f.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), log: false);
        for (int i = 0; i < 300; i++)
            f.Box($"s{i}", new Vector3(R(-30, 30), R(0, 3), R(-30, 30)), new Vector3(R(0.2f, 4), R(0.2f, 3), R(0.2f, 4)), trigger: rng.Next(3) == 0);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            var box = f.Box($"b{i}", new Vector3(R(-25, 25), R(1, 8), R(-25, 25)), new Vector3(R(0.5f, 1.5f), R(0.5f, 1.5f), R(0.5f, 1.5f)), trigger: rng.Next(4) == 0);
            bodies.Add(Body(box, kinematic: rng.Next(4) == 0, velocity: new Vector3(R(-15, 15), R(-3, 3), R(-15, 15)),
                constraints: rng.Next(2) == 0 ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None));
        }
        var log = new List<string>();
        for (int step = 0; step < 120; step++)
        {
            // Kinematic bodies are moved by hand, by their velocity over one step of 1/50 s: at 15
            // units a second that is 0.3 a step.
            foreach (var b in bodies)
                if (b.IsKinematic) b.Transform.Position += b.Velocity / 50f;
            f.Calls.Clear();
            f.Step();
            // Grid and pairwise search may find contacts in a different order within a step, so
            // each step's calls are sorted. The step number in the log still ties every call to
            // its moment.
            f.Calls.Sort(StringComparer.Ordinal);
            foreach (var c in f.Calls) log.Add($"{step}:{c}");
        }
        finalPositions = bodies.Select(b => b.Transform.Position).ToList();
        return log;
    }

    [Fact]
    public void The_grid_finds_exactly_what_testing_every_pair_finds()
    {
        var withGrid = RandomScene(false, out var gridPositions);
        var everyPair = RandomScene(true, out var pairPositions);
        // Two empty logs would be equal as well, so the comparison means something only if enough
        // contacts happened.
        Assert.True(withGrid.Count > 50, $"only {withGrid.Count} calls: the scene does not exercise contacts");
        Assert.Equal(everyPair, withGrid);
        for (int i = 0; i < gridPositions.Count; i++) Assert.True(Vector3.Distance(gridPositions[i], pairPositions[i]) < 1e-4f, $"body {i}");
    }

    [Fact]
    public void A_static_collider_that_moves_or_changes_size_is_found_at_its_new_place()
    {
        var f = new PhysicsFixture();
        var body = f.Box("body", new Vector3(0, 0, 0), Vector3.One);
        Body(body, kinematic: true);
        var far = f.Box("far", new Vector3(50, 0, 0), Vector3.One, trigger: true);
        var grows = f.Box("grows", new Vector3(0, 0, 30), Vector3.One, trigger: true);
        // These steps let physics register both colliders at their first places, out of the body's
        // reach; only then does moving them test the update.
        f.Step(2);
        Assert.Empty(f.Calls);
        far.Transform.Position = new Vector3(0.5f, 0, 0);
        f.Step(2);
        Assert.Equal(new[] { "body~far", "far~body" }, f.Calls);
        // Centred at z 30 with a length of 61, it now starts at -0.5 and reaches the body. Only
        // the size changes here, not the transform.
        grows.Size = new Vector3(1, 1, 61);
        f.Step(2);
        // The lasting contact with "far" must not be reported a second time.
        Assert.Equal(new[] { "body~far", "far~body", "body~grows", "grows~body" }, f.Calls);
    }
}
