using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Stackrun.Game;

namespace Stackrun.Bench;

/// <summary>
/// One frame of the busiest shipped level in full play, headless: installed as the executable does, the
/// four extra cubes of the top upgrade in the tower from the start, the built-in player steering it to
/// its tallest through cubes, coins, walls, water and turns. Every iteration starts the level again
/// (outside the measurement) and measures the same first stretch of the run, so the finish is never
/// reached. The second case runs a generated level made of the busiest one eight times over, end to
/// end: the same first stretch, on a road eight times as long. What a frame costs must follow what is
/// near the runner: goals 0.1 ms per frame on the busiest level, the long one at most 1.25 times that,
/// and "Allocated" 0 for both.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class LevelFrameBench
{
    // In process: the generated project cannot find ours, whose file name differs from the assembly's.
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(30), logOutput: true))
                .WithLaunchCount(1).WithWarmupCount(8).WithIterationCount(12).WithInvocationCount(FramesPerIteration).WithUnrollFactor(16));
    }

    // 32 s of the run at 60 frames a second: past the first walls, the water and the first turns.
    const int FramesPerIteration = 1920;
    const string Busiest = "levels/level10.json";
    const int Repeats = 8;

    [Params(1, Repeats)]
    public int Length;

    string dataDir;
    HeadlessDriver driver;
    int stoppedRuns, measuredRuns;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "stackrun-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        driver = new HeadlessDriver(dataDir, frameTime: 1f / 60f);
        driver.Runtime.Store.SetInt(GameConstants.PreferenceKeys.ADDITONAL_BLOCKS_FEATURE_LEVEL, 5);
        var errors = new StringWriter();
        var options = new GameOptions
        {
            Out = TextWriter.Null,
            Errors = errors,
            LevelFiles = new() { ("bench.json", Level(Length)) },
        };
        var scenes = GameSetup.Install(driver.Runtime, options);
        if (errors.ToString().Length > 0) throw new InvalidOperationException("the level was refused: " + errors);
        driver.Runtime.InputSource = GameSetup.CreatePlayer(driver.Runtime, options);
        driver.Start(scenes);
        if (!driver.StepUntil(Playing, 600)) throw new InvalidOperationException("the run did not start");
        // One whole measured stretch first: every first-use cache and the runtime's own warm-up.
        driver.Step(FramesPerIteration);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// The busiest level, or its road <paramref name="times"/> over, one after the other. Each copy's first
    /// stretch runs on from the last stretch of the copy before (the level ends running ahead, as it starts),
    /// so the two become one stretch with the second's fixtures moved along.
    /// </summary>
    static string Level(int times)
    {
        using var s = typeof(GameSetup).Assembly.GetManifestResourceStream(Busiest)
            ?? throw new InvalidOperationException($"the game has no {Busiest}");
        using var reader = new StreamReader(s);
        var level = JsonNode.Parse(reader.ReadToEnd())!.AsObject();
        var pieces = level["segments"]!.AsArray();
        var all = new JsonArray();
        for (int k = 0; k < times; k++)
            for (int p = 0; p < pieces.Count; p++)
            {
                var piece = pieces[p]!.DeepClone().AsObject();
                if (k == 0 || p > 0) { all.Add(piece); continue; }
                var last = all[all.Count - 1]!.AsObject();
                float offset = (float)last["length"]!;
                last["length"] = offset + (float)piece["length"]!;
                foreach (var (key, value) in piece)
                {
                    if (value is not JsonArray items) continue;
                    if (last[key] is not JsonArray into) last[key] = into = new JsonArray();
                    foreach (var item in items)
                    {
                        var moved = item!.DeepClone().AsObject();
                        moved["at"] = (float)moved["at"]! + offset;
                        into.Add(moved);
                    }
                }
            }
        level["segments"] = all;
        return level.ToJsonString();
    }

    GameSession Session => GameSession.Of(driver.Runtime);

    // This runtime's game manager, mid-run.
    bool Playing() => Session.Manager.Value is { RunInProgress: true } gm && gm.SceneObject.Scene == driver.Runtime.Scenes.Active;

    [IterationSetup]
    public void Restart()
    {
        driver.Runtime.Scenes.Load(driver.Runtime.Scenes.ActiveIndex);
        driver.Step();
        if (!driver.StepUntil(Playing, 600)) throw new InvalidOperationException("the run did not start again");
        driver.Step(2); // the camera and physics settle outside the measurement
    }

    [IterationCleanup]
    public void Check()
    {
        measuredRuns++;
        if (!Playing()) stoppedRuns++;
    }

    [Benchmark(Description = "Busiest level frame: full play, steered by the built-in player")]
    public void Frame() => driver.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        int objects = 0;
        foreach (var root in driver.Runtime.Scenes.Active.RootObjects) objects += Count(root);
        Console.WriteLine($"// Length x{Length}: {objects} objects, {driver.Runtime.Lifecycle.ComponentCount} components; " +
                          $"the run stopped early in {stoppedRuns} of {measuredRuns} measured stretches.");
        driver.Runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static int Count(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.Transform.ChildCount; i++) n += Count(o.Transform.GetChild(i).SceneObject);
        return n;
    }
}
