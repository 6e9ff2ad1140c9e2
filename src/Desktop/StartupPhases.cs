using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stackrun.Desktop;

/// <summary>
/// How long each step of the start took, from the process's own start to the end of the first frame:
/// where a slow start goes. `--stats` prints it once, as "start-up: runtime A ms, ... first frame F ms;
/// T ms in all".
/// </summary>
public static class StartupPhases
{
    static readonly List<(string Name, double Ms)> phases = new();
    static long last;
    static double beforeMain;
    static bool printed;

    /// <summary>At the top of Main: what the runtime took before the game's first line.</summary>
    public static void Begin()
    {
        last = Stopwatch.GetTimestamp();
        try { beforeMain = Math.Max(0, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { beforeMain = 0; }
    }

    /// <summary>The step that ends now, named.</summary>
    public static void Mark(string name)
    {
        if (printed) return;
        long now = Stopwatch.GetTimestamp();
        phases.Add((name, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds));
        last = now;
    }

    /// <summary>The line, made once; null after that.</summary>
    public static string Summary()
    {
        if (printed) return null;
        printed = true;
        var line = new StringBuilder("start-up: ");
        double total = beforeMain;
        line.Append(CultureInfo.InvariantCulture, $"runtime {beforeMain:0} ms");
        foreach (var (name, ms) in phases)
        {
            line.Append(CultureInfo.InvariantCulture, $", {name} {ms:0} ms");
            total += ms;
        }
        line.Append(CultureInfo.InvariantCulture, $"; {total:0} ms in all");
        return line.ToString();
    }
}
