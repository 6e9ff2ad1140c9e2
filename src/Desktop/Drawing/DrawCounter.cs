/*
 * Swaps entries in the graphics library's exported function table for static methods that count a
 * draw and then call the entry they replaced. Install saves each old pointer and writes the new
 * one; from then on native code calls the Count methods directly. The totals are plain static
 * fields without locking, which grow until Reset is called, so a reader takes them after a frame's
 * draws and before the next Reset.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// Counts the draws and triangles of each frame for --stats. It stands in for the drawing library's own
/// draw entries in its function table, so every draw is counted where it reaches the driver, the scene's
/// and the interface's alike, and passes each call on unchanged.
/// </summary>
public static unsafe class DrawCounter
{
    const int GL_TRIANGLES = 4, GL_TRIANGLE_STRIP = 5, GL_TRIANGLE_FAN = 6;

    static delegate* unmanaged<int, int, int, void*, void> drawElements;
    static delegate* unmanaged<int, int, int, void> drawArrays;
    static delegate* unmanaged<int, int, int, void*, int, void> drawElementsInstanced;
    static delegate* unmanaged<int, int, int, int, void> drawArraysInstanced;

    public static bool Installed { get; private set; }
    public static int Draws { get; private set; }
    public static long Triangles { get; private set; }

    /// <summary>Starts a new frame's count.</summary>
    public static void Reset() { Draws = 0; Triangles = 0; }

    /// <summary>Once the window's context exists; false where the table is not exported.</summary>
    public static bool Install()
    {
        // A second pass would save our own functions as the originals, and each draw would then
        // call itself without end.
        if (Installed) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        // Both plain entries must be found before either is replaced, so a false return leaves the
        // table as it was.
        if (!Slot(lib, "glDrawElements", out var e) || !Slot(lib, "glDrawArrays", out var a)) return false;
        // The old pointers are saved before the slots are overwritten, because the replacements
        // call through them.
        drawElements = (delegate* unmanaged<int, int, int, void*, void>)*e;
        drawArrays = (delegate* unmanaged<int, int, int, void>)*a;
        *e = (nint)(delegate* unmanaged<int, int, int, void*, void>)&CountElements;
        *a = (nint)(delegate* unmanaged<int, int, int, void>)&CountArrays;
        // The instanced entries are optional: without one, its slot stays untouched and Install
        // still succeeds.
        if (Slot(lib, "glDrawElementsInstanced", out var ei))
        {
            drawElementsInstanced = (delegate* unmanaged<int, int, int, void*, int, void>)*ei;
            *ei = (nint)(delegate* unmanaged<int, int, int, void*, int, void>)&CountElementsInstanced;
        }
        if (Slot(lib, "glDrawArraysInstanced", out var ai))
        {
            drawArraysInstanced = (delegate* unmanaged<int, int, int, int, void>)*ai;
            *ai = (nint)(delegate* unmanaged<int, int, int, int, void>)&CountArraysInstanced;
        }
        Installed = true;
        return true;
    }

    static bool Slot(nint lib, string name, out nint* slot)
    {
        slot = null;
        // The export is the address of a variable that holds the function pointer, hence the extra
        // dereference. A zero there means the entry has not been loaded, and counts as not found.
        if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var s) || *(nint*)s == 0) return false;
        slot = (nint*)s;
        return true;
    }

    static void Count(int mode, int vertices, int instances)
    {
        // An instanced call is one draw however many copies it makes; only the triangles are
        // multiplied. A strip of 6 vertices drawn 3 times adds 1 draw and (6 - 2) * 3 = 12
        // triangles. Modes other than these three add a draw but no triangles.
        Draws++;
        long t = mode switch
        {
            GL_TRIANGLES => vertices / 3,
            GL_TRIANGLE_STRIP or GL_TRIANGLE_FAN => Math.Max(0, vertices - 2),
            _ => 0,
        };
        Triangles += t * instances;
    }

    /// <summary>
    /// The driver table holds raw native pointers, so the parameters must match the replaced
    /// entry's exactly; managed code cannot call this method directly.
    /// </summary>
    [UnmanagedCallersOnly]
    static void CountElements(int mode, int count, int type, void* indices)
    {
        Count(mode, count, 1);
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    static void CountArrays(int mode, int first, int count)
    {
        Count(mode, count, 1);
        drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    static void CountElementsInstanced(int mode, int count, int type, void* indices, int instances)
    {
        Count(mode, count, instances);
        drawElementsInstanced(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    static void CountArraysInstanced(int mode, int first, int count, int instances)
    {
        Count(mode, count, instances);
        drawArraysInstanced(mode, first, count, instances);
    }
}
