using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Stackrun.Game;

namespace Stackrun.Bench;

/// <summary>
/// One frame of the game's first level in steady play: installed as the executable does, the run started
/// and the built-in player holding the pointer and steering. Between iterations the runner is put back
/// near the start of the road, so the finish is never reached while measuring. The level's own coins on
/// that stretch are taken during warm-up; with <see cref="Coins"/> every iteration lays fresh rows of
/// them (clones of a level coin, as dense as level 1's) for the player to pick up, so the measured frames
/// include pick-ups, their sparkle, the coin flying to the counter and the counter itself.
/// "Allocated" must be 0 either way.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class LevelFrameBench
{
    // In process: the generated project cannot find ours, whose file name differs from the assembly's.
    // A fixed number of frames per iteration keeps every iteration on the road (at 12 units a second,
    // 960 frames are 192 units of the 230 of level 1).
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true))
                .WithLaunchCount(1).WithWarmupCount(8).WithIterationCount(15).WithInvocationCount(FramesPerIteration).WithUnrollFactor(16));
    }

    const int FramesPerIteration = 960;
    const float RewindTo = 4f;

    [Params(false, true)]
    public bool Coins;

    string dataDir;
    HeadlessDriver driver;
    SceneObject coinTemplate;
    readonly List<SceneObject> laid = new();
    int picked;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "stackrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        driver = new HeadlessDriver(dataDir, frameTime: 1f / 60f);
        var options = new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null };
        var scenes = GameSetup.Install(driver.Runtime, options);
        driver.Runtime.InputSource = GameSetup.CreatePlayer(driver.Runtime, options);
        driver.Start(scenes);
        // The first scene redirects to the stored level (1), whose idle screen the player taps through.
        if (!driver.StepUntil(Playing, 600))
            throw new InvalidOperationException("the run of level 1 did not start");
        if (driver.Runtime.Scenes.ActiveIndex != 0) throw new InvalidOperationException("not on level 1");
        var coin = SceneObject.FindWithTag("Coin") ?? throw new InvalidOperationException("level 1 has no coin");
        coinTemplate = SceneObject.Instantiate(coin);
        coinTemplate.SetActive(false);
        driver.Step(120); // past the first coins, every start and first-use cache
        // What an earlier case of this class left (its runtime, files) is finalized now, not on the
        // finalizer thread while this case is measured.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    GameSession Session => GameSession.Of(driver.Runtime);

    // This runtime's game manager, mid-run.
    bool Playing() => Session.Manager.Value is { RunInProgress: true } gm && gm.SceneObject.Scene == driver.Runtime.Scenes.Active;

    [IterationSetup]
    public void Rewind()
    {
        var runner = Session.Runner.Value.Transform;
        var p = runner.Position;
        runner.Position = new Vector3(p.X, p.Y, RewindTo);
        if (Coins) LayCoins();
        driver.Step(2); // the camera and physics catch up outside the measurement
        if (!Playing()) throw new InvalidOperationException("the run ended");
    }

    // A row of six every 30 units, the lanes taking turns, over the stretch one iteration runs. The run's
    // counter starts again with them, as on a new pass over the level, so it stays in a level's range.
    void LayCoins()
    {
        int left = 0;
        foreach (var c in laid) if (c.IsAlive) { left++; SceneObject.Destroy(c); }
        picked += laid.Count - left;
        laid.Clear();
        Session.Manager.Value.currentScore = 0;
        float[] lanes = { 0f, -1.4f, 1.4f };
        for (int row = 0; row < 6; row++)
            for (int k = 0; k < 6; k++)
            {
                var at = new Vector3(lanes[row % 3], 0.9f, RewindTo + 12f + row * 30f + k * 2.5f);
                var c = SceneObject.Instantiate(coinTemplate, at, Quaternion.Identity);
                c.SetActive(true);
                laid.Add(c);
            }
    }

    [Benchmark(Description = "Level 1 frame: running, steered by the built-in player")]
    public void Frame() => driver.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Coins) Console.WriteLine($"// The player picked up {picked} of the coins laid.");
        driver.Runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
