using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Stackrun.Desktop.Drawing;

/// <summary>
/// The few OpenGL calls that the drawing library does not wrap, taken from the function table it loaded
/// for its own context (so they are the same functions it calls). Null where the table is not exported.
/// </summary>
public static unsafe class GlCalls
{
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers, DeleteFramebuffers, GenRenderbuffers, DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindFramebuffer, BindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
    public static delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
    public static delegate* unmanaged<int, int*, void> GetIntegerv;
    public static delegate* unmanaged<int, void> DepthFunc;
    public static delegate* unmanaged<int, void> Enable, Disable;
    public static delegate* unmanaged<void> Flush;
    public static delegate* unmanaged<int, uint, void> BindTexture;
    public static delegate* unmanaged<int, int, int, void> TexParameteri;
    public const int GL_LESS = 0x0201, GL_LEQUAL = 0x0203, GL_CLIP_DISTANCE0 = 0x3000;

    public static bool Loaded { get; private set; }

    /// <summary>A one-channel texture read as white with that channel as alpha.</summary>
    public static void ShowAsAlpha(uint texture)
    {
        const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_R = 0x8E42, GL_ONE = 1, GL_RED = 0x1903;
        BindTexture(GL_TEXTURE_2D, texture);
        for (int i = 0; i < 3; i++) TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R + i, GL_ONE);
        TexParameteri(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R + 3, GL_RED);
        BindTexture(GL_TEXTURE_2D, 0);
    }

    /// <summary>Reads the table once the window's context exists; false when any entry is missing.</summary>
    public static bool Load()
    {
        if (Loaded) return true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
        bool ok = true;
        nint Get(string name)
        {
            if (!NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot)) { ok = false; return 0; }
            var f = *(nint*)slot;
            if (f == 0) ok = false;
            return f;
        }
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Get("glRenderbufferStorageMultisample");
        FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Get("glBlitFramebuffer");
        GetIntegerv = (delegate* unmanaged<int, int*, void>)Get("glGetIntegerv");
        DepthFunc = (delegate* unmanaged<int, void>)Get("glDepthFunc");
        Enable = (delegate* unmanaged<int, void>)Get("glEnable");
        Flush = (delegate* unmanaged<void>)Get("glFlush");
        Disable = (delegate* unmanaged<int, void>)Get("glDisable");
        BindTexture = (delegate* unmanaged<int, uint, void>)Get("glBindTexture");
        TexParameteri = (delegate* unmanaged<int, int, int, void>)Get("glTexParameteri");
        Loaded = ok;
        return ok;
    }
}

/// <summary>
/// Anti-aliased edges for the 3D scene: it is drawn into an off-screen target with several samples per
/// pixel, then resolved into the window before the interface goes on top. The window's own surface is
/// not asked for samples, because many display servers (and software renderers) do not offer them.
/// </summary>
public sealed unsafe class Multisampling : IDisposable
{
    const int GL_FRAMEBUFFER = 0x8D40, GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_RENDERBUFFER = 0x8D41;
    const int GL_COLOR_ATTACHMENT0 = 0x8CE0, GL_DEPTH_ATTACHMENT = 0x8D00, GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    const int GL_RGBA8 = 0x8058, GL_DEPTH_COMPONENT24 = 0x81A6, GL_MAX_SAMPLES = 0x8D57;
    const int GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;

    readonly Log log;
    uint framebuffer, color, depth;
    int width, height;
    bool failed;

    /// <summary>Samples per pixel in use; 0 while the scene is drawn straight into the window.</summary>
    public int Samples { get; private set; }
    /// <summary>Samples asked for; 0 or 1 turns anti-aliasing off.</summary>
    public int Wanted = 4;

    public Multisampling(Log log) { this.log = log; }

    /// <summary>Directs drawing into the multisampled target at this size; false to draw straight into the window.</summary>
    public bool Begin(int w, int h)
    {
        inUse = false;
        if (failed || Wanted < 2 || w <= 0 || h <= 0) return false;
        if (framebuffer == 0 || w != width || h != height)
        {
            if (!Create(w, h)) { failed = true; Release(); return false; }
        }
        Rlgl.DrawRenderBatchActive();
        GlCalls.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        inUse = true;
        return true;
    }

    // Whether this frame drew into the target.
    bool inUse;
    // The colour the target was last cleared to, and whether that clear was made ahead for this frame.
    Color lastClear;
    bool clearedAhead;

    /// <summary>
    /// Clears colour and depth of what is drawn into now, and hands the clear to the renderer at once:
    /// a software renderer then fills it in while the frame's things are still being gathered and sent.
    /// Nothing is done when the target was already cleared to this colour ahead of the frame.
    /// </summary>
    public void Clear(Color color)
    {
        bool ahead = clearedAhead && inUse && SameColor(color, lastClear);
        clearedAhead = false;
        lastClear = color;
        if (ahead) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Rlgl.ClearScreenBuffers();
        if (GlCalls.Loaded) GlCalls.Flush();
    }

    /// <summary>
    /// After a frame is shown: clears the target for the next one to the colour this one used (a scene's
    /// clear colour rarely changes), so that the clear runs while the next frame is worked out.
    /// </summary>
    public void ClearAhead()
    {
        if (!inUse || Samples == 0) return;
        Rlgl.DrawRenderBatchActive();
        GlCalls.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        Rlgl.ClearColor(lastClear.R, lastClear.G, lastClear.B, lastClear.A);
        Rlgl.ClearScreenBuffers();
        GlCalls.Flush();
        GlCalls.BindFramebuffer(GL_FRAMEBUFFER, 0);
        clearedAhead = true;
    }

    static bool SameColor(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Resolves the samples into the window and draws there again.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        GlCalls.BindFramebuffer(GL_READ_FRAMEBUFFER, framebuffer);
        GlCalls.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        GlCalls.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        GlCalls.BindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    bool Create(int w, int h)
    {
        Release();
        if (!GlCalls.Load())
        {
            log.Info("Anti-aliasing is off: the drawing library does not share the calls it needs.");
            return false;
        }
        int max = 0;
        GlCalls.GetIntegerv(GL_MAX_SAMPLES, &max);
        int samples = Math.Min(Wanted, max);
        if (samples < 2)
        {
            log.Info("Anti-aliasing is off: the renderer offers no multisampling.");
            return false;
        }
        uint id;
        GlCalls.GenFramebuffers(1, &id); framebuffer = id;
        GlCalls.GenRenderbuffers(1, &id); color = id;
        GlCalls.GenRenderbuffers(1, &id); depth = id;
        GlCalls.BindRenderbuffer(GL_RENDERBUFFER, color);
        GlCalls.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, w, h);
        GlCalls.BindRenderbuffer(GL_RENDERBUFFER, depth);
        GlCalls.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_DEPTH_COMPONENT24, w, h);
        GlCalls.BindRenderbuffer(GL_RENDERBUFFER, 0);
        GlCalls.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        GlCalls.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, color);
        GlCalls.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_DEPTH_ATTACHMENT, GL_RENDERBUFFER, depth);
        bool complete = GlCalls.CheckFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        GlCalls.BindFramebuffer(GL_FRAMEBUFFER, 0);
        if (!complete)
        {
            log.Info($"Anti-aliasing is off: the renderer refused a {samples}-sample target of {w}x{h}.");
            return false;
        }
        width = w; height = h; Samples = samples;
        return true;
    }

    void Release()
    {
        if (!GlCalls.Loaded) return;
        uint id;
        if (framebuffer != 0) { id = framebuffer; GlCalls.DeleteFramebuffers(1, &id); framebuffer = 0; }
        if (color != 0) { id = color; GlCalls.DeleteRenderbuffers(1, &id); color = 0; }
        if (depth != 0) { id = depth; GlCalls.DeleteRenderbuffers(1, &id); depth = 0; }
        Samples = 0;
        clearedAhead = false;
    }

    public void Dispose() => Release();
}
