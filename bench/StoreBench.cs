using BenchmarkDotNet.Attributes;

namespace Stackrun.Bench;

/// <summary>
/// The preference store's end-of-frame flush on a store kept in a real folder. A frame that changed
/// nothing must cost a flag test and allocate 0 bytes; a frame that changed a value pays one synced write.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class StoreBench
{
    string dir;
    PreferenceStore store;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "stackrun-bench-" + Guid.NewGuid().ToString("N"));
        store = PreferenceStore.Open(dir, new Log(null, echoToConsole: false));
        for (int i = 0; i < 9; i++) store.SetInt("setting_" + i, i);
        store.SetString("UnlockedCharacters", "boy+girl+robot");
        store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void FlushWithNothingChanged() => store.Flush();

    [Benchmark]
    public void FlushAfterOneChange()
    {
        store.SetInt("current_score", ++n);
        store.Flush();
    }
}
