using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Stackrun.Desktop.Window;

/// <summary>A monitor's area on the desktop, in screen coordinates (origin top left).</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>window.json's reader and writer, made at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
sealed partial class WindowPlacementJson : JsonSerializerContext { }

/// <summary>
/// Where the window was and how big, whether it was full screen and the music switch, kept between launches in the data
/// folder's window.json (apart from the game's preference store). A file that cannot be read gives the
/// defaults and one sentence in the log; it is written again when the window closes.
/// </summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";
    const long MaxFileBytes = 64 << 10;

    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public bool FullScreen { get; set; }
    /// <summary>The music switch, kept with the window rather than the progress; null (files written before it) until set.</summary>
    public bool? Music { get; set; }
    /// <summary>False for a placement nothing was known about: the window opens centred.</summary>
    public bool HasPosition { get; set; }

    public static WindowPlacement Load(string dataDir, Log log)
    {
        var p = Load(dataDir, out string error);
        if (error != null) log?.Error(error);
        return p;
    }

    /// <summary>As <see cref="Load(string, Log)"/>, with the sentence for the log handed back instead (null when there is none).</summary>
    public static WindowPlacement Load(string dataDir, out string error)
    {
        error = null;
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            // A few hundred bytes when written by the game: a large file is not read at all.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes) throw new JsonException($"{length} bytes, far more than window settings take");
            if (length == 0) throw new JsonException("empty file"); // not opened: a pipe would hold the start
            var p = JsonSerializer.Deserialize(File.ReadAllBytes(path), WindowPlacementJson.Default.WindowPlacement) ?? throw new JsonException("empty document");
            if (p.Width <= 0 || p.Height <= 0) throw new JsonException("no size");
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"The window settings in {path} could not be read ({e.Message.Replace('\n', ' ')}); the window opens at its default size.";
            return null;
        }
    }

    /// <summary>Writes the file through a temporary one, so a crash leaves the old one or the new one.</summary>
    public bool Save(string dataDir, Log log)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            WholeFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The window settings cannot be kept in {path} ({e.Message.Replace('\n', ' ')}); the next launch opens at the default size.");
            return false;
        }
    }

    /// <summary>Part of the window's top edge (where it is picked up) that must lie on a monitor.</summary>
    const int GripWidth = 120, GripHeight = 40;

    /// <summary>
    /// The place and size to open at: the remembered ones when the window's top edge lies on some monitor,
    /// else centred on the first monitor; the size never exceeds that monitor nor goes under the minimum.
    /// </summary>
    public static (int x, int y, int width, int height) Fit(WindowPlacement saved, int width, int height, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return (0, 0, Math.Clamp(width, minWidth, CommandLine.MaxSide), Math.Clamp(height, minHeight, CommandLine.MaxSide));
        if (saved != null && saved.HasPosition)
        {
            for (int i = 0; i < monitors.Count; i++)
            {
                var m = monitors[i];
                int w = Math.Clamp(width, minWidth, Math.Max(minWidth, m.Width)), h = Math.Clamp(height, minHeight, Math.Max(minHeight, m.Height));
                if (Overlap(saved.X, (long)saved.X + w, m.X, (long)m.X + m.Width) >= Math.Min(GripWidth, w) &&
                    Overlap(saved.Y, (long)saved.Y + GripHeight, m.Y, (long)m.Y + m.Height) >= GripHeight)
                    return (saved.X, saved.Y, w, h);
            }
        }
        var first = monitors[0];
        int fw = Math.Clamp(width, minWidth, Math.Max(minWidth, first.Width)), fh = Math.Clamp(height, minHeight, Math.Max(minHeight, first.Height));
        return (first.X + (first.Width - fw) / 2, first.Y + (first.Height - fh) / 2, fw, fh);
    }

    // In long: a place at the end of int's range (a hand-edited file) must not wrap round onto a monitor.
    static long Overlap(long a0, long a1, long b0, long b1) => Math.Max(0, Math.Min(a1, b1) - Math.Max(a0, b0));
}
