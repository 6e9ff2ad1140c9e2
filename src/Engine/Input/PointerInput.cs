using System.Numerics;

namespace Stackrun.Engine.Input;

/// <summary>What a backend reports for one frame: the primary pointer and the raw horizontal movement.</summary>
public struct InputFrame
{
    public bool PointerHeld;
    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition;
    /// <summary>Horizontal movement this frame in axis units ("Mouse X").</summary>
    public float MouseX;
    /// <summary>Steering keys held this frame: -1 left, +1 right, 0 none ("Horizontal").</summary>
    public float KeysX;
}

/// <summary>The primary pointer (mouse or first touch) and the per-frame axes, as components read them.</summary>
public sealed class PointerInput
{
    bool held, wasHeld;
    float mouseX, keysX;

    public bool PointerDown => held && !wasHeld;
    public bool PointerHeld => held;
    public bool PointerUp => !held && wasHeld;
    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>"Mouse X": horizontal pointer movement this frame; "Horizontal": the steering keys, -1 to 1; other names read 0.</summary>
    public float GetAxis(string name) => name switch { "Mouse X" => mouseX, "Horizontal" => keysX, _ => 0f };

    public void Apply(in InputFrame frame)
    {
        wasHeld = held;
        held = frame.PointerHeld;
        PointerPosition = frame.PointerPosition;
        mouseX = frame.MouseX;
        keysX = Math.Clamp(frame.KeysX, -1f, 1f);
    }
}

/// <summary>Screen size in pixels and the safe area (pixels, origin bottom left).</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;
    Rect? safeArea;
    public Rect SafeArea => safeArea ?? new Rect(0, 0, Width, Height);
    /// <summary>Bumped when the size or safe area changes.</summary>
    public int Version { get; private set; }

    public void Resize(int width, int height, Rect? safe = null)
    {
        if (width == Width && height == Height && Nullable.Equals(safe, safeArea)) return;
        Width = Math.Max(1, width); Height = Math.Max(1, height); safeArea = safe;
        Version++;
    }
}
