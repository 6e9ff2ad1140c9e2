using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;

namespace Stackrun.Desktop.Window;

/// <summary>
/// Sizes on a dense screen. On Windows and Linux the window is measured in the screen's own pixels and
/// the game's sizes in points (the window's default and its minimum) are multiplied by the content
/// scale; the interface scales with the window, so it keeps its size in points and is drawn at full
/// resolution. On macOS the system measures windows in points itself and gives a surface of twice the
/// pixels (the drawing library's high-density mode), so there the factor is 1.
/// </summary>
/// <remarks>
/// The drawing library's own high-density mode on Windows and Linux keeps a points-to-pixels matrix from
/// the first frame, but after any resize reports the window's size in pixels while still applying it:
/// the interface then lands at twice its size in one corner. So it is asked for on macOS only.
/// </remarks>
public static class DenseScreen
{
    /// <summary>Whether the window is made in the drawing library's high-density mode.</summary>
    public static bool LibraryScales => OperatingSystem.IsMacOS();

    /// <summary>Window units per point: the content scale on Windows and Linux (1 with no window), 1 on macOS.</summary>
    public static float Factor
    {
        get
        {
            if (LibraryScales || !Raylib.IsWindowReady()) return 1f;
            float s = Raylib.GetWindowScaleDPI().X;
            return float.IsFinite(s) ? Math.Clamp(s, 1f, 4f) : 1f;
        }
    }

    /// <summary>A length in points as window units at <paramref name="factor"/>.</summary>
    public static int Units(int points, float factor) => (int)MathF.Round(points * factor);

    /// <summary>The window's smallest size in window units, for the present screen.</summary>
    public static (int width, int height) Minimum
    {
        get
        {
            float f = Factor;
            return (Units(CommandLine.MinWidth, f), Units(CommandLine.MinHeight, f));
        }
    }
}
