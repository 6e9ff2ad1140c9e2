using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Stackrun.Game;

namespace Stackrun.Bench;

/// <summary>
/// Loading a scene of the game headless, as a level change does: the old scene destroyed, the new one
/// built from its builder, and the frame that shows it. One invocation is one load and its frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class SceneLoadBench
{
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true))
                .WithLaunchCount(1).WithWarmupCount(5).WithIterationCount(15).WithInvocationCount(16).WithUnrollFactor(1));
    }

    [Params("Level 1", "Shop", "MiniGame")]
    public string Scene;

    string dataDir;
    HeadlessDriver driver;
    int index;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "stackrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        driver = new HeadlessDriver(dataDir, frameTime: 1f / 60f);
        var options = new GameOptions { Out = TextWriter.Null, Errors = TextWriter.Null };
        var scenes = GameSetup.Install(driver.Runtime, options);
        driver.Start(scenes);
        driver.Step(10);
        index = scenes.IndexOf(Scene);
        if (index < 0) throw new InvalidOperationException($"no scene {Scene}");
    }

    [Benchmark(Description = "Scene load and its first frame")]
    public void Load()
    {
        driver.Runtime.Scenes.Load(index);
        driver.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        driver.Runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
