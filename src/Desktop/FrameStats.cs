using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Diagnostics;
using System.Globalization;

namespace Stackrun.Desktop;

/// <summary>Frame work times for --stats: kept in a growing buffer, summarised once at the end.</summary>
public sealed class FrameStats
{
    double[] samples;
    int count;
    long started;
    // Draws, triangles and the game thread's processor time, for frames drawn in a window.
    long drawSum, triangleSum;
    int drawMax, counted;
    long triangleMax;
    double cpuSum, cpuStarted;
    int cpuCounted;

    public FrameStats(int expectedFrames = 0) { samples = new double[Math.Max(1024, expectedFrames)]; }

    public int Count => count;

    public void BeginFrame()
    {
        started = Stopwatch.GetTimestamp();
        cpuStarted = ThreadTime.Milliseconds();
    }

    public void EndFrame()
    {
        Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        double cpu = ThreadTime.Milliseconds();
        if (cpu >= 0 && cpuStarted >= 0) { cpuSum += cpu - cpuStarted; cpuCounted++; }
    }

    /// <summary>What one frame sent to the driver.</summary>
    public void AddCounts(int draws, long triangles)
    {
        drawSum += draws; triangleSum += triangles; counted++;
        drawMax = Math.Max(drawMax, draws);
        triangleMax = Math.Max(triangleMax, triangles);
    }

    /// <summary>"draws mean A max B triangles mean C max D cpu mean E ms"; what cannot be read is left out.</summary>
    public string CountSummary()
    {
        var line = counted == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "draws mean {0:0.0} max {1} triangles mean {2:0} max {3}",
            (double)drawSum / counted, drawMax, (double)triangleSum / counted, triangleMax);
        if (cpuCounted > 0) line += string.Format(CultureInfo.InvariantCulture, "{0}cpu mean {1:0.00} ms", line.Length > 0 ? " " : "", cpuSum / cpuCounted);
        return line;
    }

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
