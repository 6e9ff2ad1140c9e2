using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Stackrun.Desktop.Replay;

namespace Stackrun.Bench;

/// <summary>
/// Recording a replay costs one small write per frame: "Allocated" must be 0, so that --record adds no
/// garbage to steady play. A held, dragging pointer is the busiest frame to write.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class RecordingBench
{
    string path;
    ReplayFile.Writer writer;
    ReplayFrame frame;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), "stackrun-bench-" + Guid.NewGuid().ToString("N") + ".replay");
        writer = new ReplayFile.Writer(path, "bench", 1, true, null, PreferenceStore.InMemory());
        frame = new ReplayFrame { DeltaTime = 1f / 60f, Width = 1080, Height = 1920 };
        for (int i = 0; i < 1000; i++) Write(); // past the first-use buffers
    }

    void Write()
    {
        n++;
        frame.Input = new InputFrame { PointerHeld = true, PointerPosition = new Vector2(540 + n % 200, 800), MouseX = (n % 7) * 0.1f, KeysX = n % 3 - 1 };
        writer.Write(frame);
    }

    [Benchmark(Description = "Record one frame of input")]
    public void RecordFrame() => Write();

    [GlobalCleanup]
    public void Cleanup()
    {
        writer.Dispose();
        File.Delete(path);
    }
}
