using System.Numerics;

namespace Stackrun.Engine.Input;

/// <summary>Buttons a backend maps from keys and gamepads; the frame carries which are held.</summary>
[Flags]
public enum InputButtons : byte
{
    None = 0,
    /// <summary>Pause or resume a run (Escape, P, the pad's Start).</summary>
    Pause = 1,
    /// <summary>The panel's main button (the pad's south button, Enter).</summary>
    Submit = 2,
    /// <summary>Go back or close (the pad's east button, Backspace).</summary>
    Cancel = 4,
}

/// <summary>What a backend reports for one frame: the primary pointer, the raw movements, the buttons and the focus.</summary>
public struct InputFrame
{
    public bool PointerHeld;
    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition;
    /// <summary>Horizontal movement this frame in axis units ("Mouse X").</summary>
    public float MouseX;
    /// <summary>Steering keys or d-pad held this frame: -1 left, +1 right, 0 none ("Horizontal").</summary>
    public float KeysX;
    /// <summary>The gamepad's left stick, raw, -1 to 1; its dead zone is applied on the way in.</summary>
    public float StickX;
    /// <summary>Buttons held this frame.</summary>
    public InputButtons Buttons;
    /// <summary>The window is minimised or has lost the focus.</summary>
    public bool Unfocused;
}

/// <summary>The primary pointer (mouse or first touch), the per-frame axes and the buttons, as components read them.</summary>
public sealed class PointerInput
{
    bool held, wasHeld;
    float mouseX, horizontal;
    InputButtons buttons, wasButtons;

    /// <summary>Stick deflection below which the stick reads as centred; past it the axis starts from 0.</summary>
    public const float StickDeadZone = 0.2f;

    public bool PointerDown => held && !wasHeld;
    public bool PointerHeld => held;
    public bool PointerUp => !held && wasHeld;
    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The window is minimised or has lost the focus (as of this frame).</summary>
    public bool Unfocused { get; private set; }
    /// <summary>The frame as the backend reported it, for recording.</summary>
    public InputFrame Frame { get; private set; }

    /// <summary>"Mouse X": horizontal pointer movement this frame; "Horizontal": the steering keys, d-pad and stick, -1 to 1; other names read 0.</summary>
    public float GetAxis(string name) => name switch { "Mouse X" => mouseX, "Horizontal" => horizontal, _ => 0f };

    /// <summary>True in the frame the button went down.</summary>
    public bool ButtonDown(InputButtons button) => (buttons & button) != 0 && (wasButtons & button) == 0;
    public bool ButtonHeld(InputButtons button) => (buttons & button) != 0;

    public void Apply(in InputFrame frame)
    {
        Frame = frame;
        wasHeld = held;
        held = frame.PointerHeld;
        PointerPosition = frame.PointerPosition;
        mouseX = frame.MouseX;
        horizontal = Math.Clamp(frame.KeysX + DeadZoned(frame.StickX), -1f, 1f);
        wasButtons = buttons;
        buttons = frame.Buttons;
        Unfocused = frame.Unfocused;
    }

    // Rescaled past the dead zone, so that steering starts from nothing rather than with a jump.
    static float DeadZoned(float x)
    {
        if (!(MathF.Abs(x) > StickDeadZone)) return 0f; // also NaN
        float m = (MathF.Min(MathF.Abs(x), 1f) - StickDeadZone) / (1f - StickDeadZone);
        return MathF.CopySign(m, x);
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
