using System.Diagnostics;
using System.Globalization;

namespace Stackrun.Desktop;

/// <summary>Frame work times for --stats: kept in a growing buffer, summarised once at the end.</summary>
public sealed class FrameStats
{
    double[] samples;
    int count;
    long started;

    public FrameStats(int expectedFrames = 0) { samples = new double[Math.Max(1024, expectedFrames)]; }

    public int Count => count;

    public void BeginFrame() => started = Stopwatch.GetTimestamp();

    public void EndFrame() => Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);

    public void Add(double milliseconds)
    {
        if (count == samples.Length) Array.Resize(ref samples, samples.Length * 2);
        samples[count++] = milliseconds;
    }

    /// <summary>"frames N mean X ms p50 Y ms p99 Z ms".</summary>
    public string Summary()
    {
        if (count == 0) return "frames 0 mean 0.00 ms p50 0.00 ms p99 0.00 ms";
        var sorted = samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (var s in sorted) sum += s;
        return string.Format(CultureInfo.InvariantCulture, "frames {0} mean {1:0.00} ms p50 {2:0.00} ms p99 {3:0.00} ms",
            count, sum / count, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
    }

    static double Percentile(double[] sorted, double p)
    {
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
