using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Stackrun.Engine;
using Stackrun.Game;

namespace Stackrun.Bench;

/// <summary>
/// One frame of the game's first level in steady play: installed as the executable does, the run started
/// and the built-in player holding the pointer and steering. Between iterations the runner is put back
/// near the start of the road, so the finish is never reached while measuring. The coins of the first
/// stretch are taken during warm-up, so the measured frames are running, steering, the camera, physics,
/// tweens and the interface. "Allocated" must be 0.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class LevelFrameBench
{
    // In process: the generated project cannot find ours, whose file name differs from the assembly's.
    // A fixed number of frames per iteration keeps every iteration on the road (at 12 units a second,
    // 480 frames are 96 units of the 230 of level 1).
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true))
                .WithLaunchCount(1).WithWarmupCount(4).WithIterationCount(15).WithInvocationCount(FramesPerIteration).WithUnrollFactor(16));
    }

    const int FramesPerIteration = 480;
    const float RewindTo = 4f;

    string dataDir;
    HeadlessDriver driver;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "stackrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Platform.Reset();
        driver = new HeadlessDriver(dataDir, frameTime: 1f / 60f);
        var options = new GameOptions { Autoplay = true, Out = TextWriter.Null, Errors = TextWriter.Null };
        var scenes = GameSetup.Install(driver.Runtime, options);
        driver.Runtime.InputSource = GameSetup.CreatePlayer(driver.Runtime, options);
        driver.Start(scenes);
        // The first scene redirects to the stored level (1), whose idle screen the player taps through.
        if (!driver.StepUntil(() => GameManager.Instance is { IsAlive: true, RunInProgress: true }, 600))
            throw new InvalidOperationException("the run of level 1 did not start");
        if (driver.Runtime.Scenes.ActiveIndex != 0) throw new InvalidOperationException("not on level 1");
        driver.Step(120); // past the first coins, every start and first-use cache
    }

    [IterationSetup]
    public void Rewind()
    {
        var runner = CharactereController.instance.Transform;
        var p = runner.Position;
        runner.Position = new Vector3(p.X, p.Y, RewindTo);
        driver.Step(2); // the camera and physics catch up outside the measurement
        if (!GameManager.Instance.RunInProgress) throw new InvalidOperationException("the run ended");
    }

    [Benchmark(Description = "Level 1 frame: running, steered by the built-in player")]
    public void Frame() => driver.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        driver.Runtime.Shutdown();
        Platform.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
