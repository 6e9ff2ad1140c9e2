using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Stackrun.Game.Levels;

namespace Stackrun.Bench;

/// <summary>
/// A level file from anyone, far past the bounds (200 000 walls, a million coins), refused as it is read
/// from disk. The goal: well under a second, and a few megabytes allocated, whatever the file's size.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class LevelBoundsBench
{
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() =>
            AddJob(Job.Default.WithToolchain(new InProcessEmitToolchain(TimeSpan.FromMinutes(10), logOutput: true))
                .WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(10));
    }

    [Params("200000 walls", "1000000 coins")]
    public string File;

    string path;

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), "stackrun-bench-level-" + Guid.NewGuid().ToString("N") + ".json");
        bool walls = File.EndsWith("walls", StringComparison.Ordinal);
        int count = walls ? 200_000 : 1_000_000;
        using var w = new StreamWriter(path);
        w.Write($"{{\"name\":\"Big\",\"speed\":12,\"segments\":[{{\"length\":2000,\"{(walls ? "walls" : "coins")}\":[");
        for (int i = 0; i < count; i++) w.Write(i == 0 ? $"{{\"at\":{i % 2000}}}" : $",{{\"at\":{i % 2000}}}");
        w.Write("]}]}");
    }

    [GlobalCleanup]
    public void Cleanup() => System.IO.File.Delete(path);

    [Benchmark]
    public string Refuse()
    {
        try
        {
            LevelFileOnDisk.Read(path, "big.json", out _);
            throw new InvalidOperationException("an outsized level was read");
        }
        catch (LevelFileException e) { return e.Message; }
    }
}
