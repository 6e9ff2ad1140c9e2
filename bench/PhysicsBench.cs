using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Stackrun.Bench;

/// <summary>
/// One physics step of a level-like scene: a runner carrying a column of 60 constrained cubes back and
/// forth over a road, among static pieces (road, walls, decorations, coins, a few of them spinning).
/// The pieces are spread at a fixed density, so more colliders means a longer level, as in the game.
/// With <see cref="EveryPair"/> the same scene is checked pair by pair, with no grid, as the reference.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class PhysicsStepBench
{
    // In process: the generated project cannot find ours, whose file name differs from the assembly's.
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true)).WithLaunchCount(1).WithWarmupCount(4).WithIterationCount(12));
    }

    const float Dt = 1f / 50f;
    const int ColumnHeight = 60;

    [Params(100, 1_000, 10_000)]
    public int Colliders;

    [Params(false, true)]
    public bool EveryPair;

    Runtime runtime;
    SceneObject runner;
    readonly List<Transform> spinning = new();
    float length, direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(null, echoLog: false);
        runtime.Start(new SceneList().Add("bench", _ => { }));
        runtime.Physics.TestEveryPair = EveryPair;
        var rng = new Random(12345);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

        int statics = Colliders - ColumnHeight - 1;
        // About one piece per two square units over a band 40 units wide.
        length = MathF.Max(8f, statics * 2f / 40f);

        runner = new SceneObject("runner");
        var runnerBox = runner.AddComponent<BoxCollider>();
        runnerBox.Size = new Vector3(1, 1, 1);
        runnerBox.Center = new Vector3(0, 0.5f, 0);
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        for (int i = 0; i < ColumnHeight; i++)
        {
            var cube = new SceneObject("cube", runner.Transform);
            cube.Transform.LocalPosition = new Vector3(0, 0.5f + i, 0);
            cube.AddComponent<BoxCollider>();
            var body = cube.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        }

        int made = 0;
        // The road: pieces 6 wide and 4 long under the runner's path, a little past both ends.
        for (float z = -6f; z < length + 6f && made < statics; z += 4f, made++)
            Static(new Vector3(0, -0.5f, z + 2f), new Vector3(6, 1, 4), false);
        while (made < statics)
        {
            int kind = rng.Next(10);
            if (kind < 3)
            {
                // A coin over the road, at a cube's height; one in ten spins.
                var coin = Static(new Vector3(R(-2.5f, 2.5f), R(0.5f, 3f), R(0, length)), new Vector3(0.8f, 0.8f, 0.1f), true);
                if (rng.Next(10) == 0) spinning.Add(coin.Transform);
            }
            else if (kind < 4)
                Static(new Vector3(R(-2.5f, 2.5f), R(0.5f, 3f), R(0, length)), new Vector3(R(1, 3), R(0.5f, 2), 0.2f), false); // walls
            else
                Static(new Vector3(R(-20f, 20f), R(-1f, 4f), R(0, length)), new Vector3(R(0.3f, 3), R(0.3f, 3), R(0.3f, 3)), rng.Next(4) == 0);
            made++;
        }
        // Settle, and warm the pools over two trips along the whole road.
        // The pair-by-pair reference is slow and needs no pools warmed.
        int trip = (int)(length / (12f * Dt)) + 2;
        int warm = EveryPair ? 200 : 4 * trip + 200;
        for (int i = 0; i < warm; i++) Step();
    }

    BoxCollider Static(Vector3 position, Vector3 size, bool trigger)
    {
        var o = new SceneObject("piece");
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    [Benchmark]
    public void Step()
    {
        var p = runner.Transform.Position;
        if (p.Z > length) direction = -1f; else if (p.Z < 0f) direction = 1f;
        runner.Transform.Position = p + new Vector3(0, 0, 12f * Dt * direction);
        for (int i = 0; i < spinning.Count; i++) spinning[i].Rotate(new Vector3(0, 90f * Dt, 0));
        runtime.Physics.Step(Dt);
    }

    [GlobalCleanup]
    public void Check()
    {
        if (runtime.Physics.ColliderCount != Colliders)
            throw new InvalidOperationException($"scene has {runtime.Physics.ColliderCount} colliders, expected {Colliders}");
    }
}
