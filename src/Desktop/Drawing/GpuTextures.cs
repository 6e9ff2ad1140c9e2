/*
 * Caches one GPU texture for each engine texture, keyed by the engine's object. Get uploads on
 * first use, brings the copy up to date when the version differs, and applies filter and wrap
 * settings when they differ from those last set. EndFrame advances the frame counter that Get
 * stamps on entries and, from time to time, unloads those left unused. Calls belong on the thread
 * that owns the drawing context.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using Raylib_cs;
using Image = Raylib_cs.Image;
using ETexture = Stackrun.Engine.Rendering.Texture;

namespace Stackrun.Desktop.Drawing;

/// <summary>Uploads the engine's code-made textures, again when their version changes.</summary>
public sealed unsafe class GpuTextures : IDisposable
{
    /// <summary>
    /// The settings last applied are kept beside the handle so that Get can tell when they need
    /// applying again.
    /// </summary>
    sealed class Entry { public Texture2D Native; public int Version; public bool Repeat; public bool Smooth; public bool Mipmaps; public int LastUsedFrame; }

    readonly Dictionary<ETexture, Entry> textures = new();
    readonly List<ETexture> stale = new();
    int frame;

    public int Count => textures.Count;

    /// <summary>
    /// Returns a copy of the handle. A size change or a later sweep unloads the texture behind it,
    /// so fetch it again for each frame's drawing.
    /// </summary>
    public Texture2D Get(ETexture texture, bool repeat = false)
    {
        // Either the caller or the texture can ask for repeating. Wrap belongs to the one shared
        // GPU texture, so callers that differ switch it back and forth.
        repeat |= texture.Repeat;
        if (!textures.TryGetValue(texture, out var e))
        {
            e = new Entry { Native = Load(texture), Version = texture.Version };
            textures.Add(texture, e);
            Configure(e, texture, repeat);
        }
        else if (e.Version != texture.Version)
        {
            if (e.Native.Width == texture.Width && e.Native.Height == texture.Height)
            {
                // With the size unchanged the pixels are overwritten in place and the handle stays
                // valid. Only the base level is written, so the smaller levels are made again from
                // it.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Native, p);
                if (e.Native.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Native);
            }
            else
            {
                Raylib.UnloadTexture(e.Native);
                e.Native = Load(texture);
                Configure(e, texture, repeat);
            }
            e.Version = texture.Version;
        }
        if (e.Repeat != repeat || e.Smooth != texture.Smooth || e.Mipmaps != texture.Mipmaps) Configure(e, texture, repeat);
        e.LastUsedFrame = frame;
        return e.Native;
    }

    /// <summary>Called once a frame: releases textures not drawn for ten seconds or so (left-behind scenes).</summary>
    public void EndFrame()
    {
        frame++;
        // Sweeps run every 300 frames: a texture last used at frame 250 survives the one at 600
        // (350 frames idle) and goes at 900 (650).
        if (frame % 300 != 0) return;
        stale.Clear();
        foreach (var (texture, e) in textures)
            if (frame - e.LastUsedFrame > 600) stale.Add(texture);
        foreach (var t in stale) { Raylib.UnloadTexture(textures[t].Native); textures.Remove(t); }
    }

    static void Configure(Entry e, ETexture texture, bool repeat)
    {
        // The levels are made before the filter is chosen, since trilinear is used only if more
        // than one level really exists.
        if (texture.Mipmaps && e.Native.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref e.Native);
        var filter = texture.Mipmaps && e.Native.Mipmaps > 1 ? TextureFilter.Trilinear : texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point;
        Raylib.SetTextureFilter(e.Native, filter);
        // Stores what was asked for, not what was obtained, so a texture whose levels could not be
        // made is not configured again on each Get.
        e.Mipmaps = texture.Mipmaps;
        Raylib.SetTextureWrap(e.Native, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Repeat = repeat;
        e.Smooth = texture.Smooth;
    }

    static Texture2D Load(ETexture texture)
    {
        // The image only borrows the pinned managed pixels for the upload, so it must not be
        // passed to UnloadImage. The pixels are read as four bytes each, in rows of Width.
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        // Needs the drawing context still open, as unloading calls into it.
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Native);
        textures.Clear();
    }
}
