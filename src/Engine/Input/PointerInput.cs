using System.Numerics;

namespace Stackrun.Engine.Input;

/// <summary>Buttons a backend maps from keys and gamepads; the frame carries which are held, the queue every press.</summary>
[Flags]
public enum InputButtons : ushort
{
    None = 0,
    /// <summary>Pause or resume a run (P, the pad's Start).</summary>
    Pause = 1,
    /// <summary>Press the focused control, or the screen's main one (Enter, Space, the pad's south button).</summary>
    Submit = 2,
    /// <summary>Go back or close (Escape, Backspace, the pad's east button).</summary>
    Cancel = 4,
    /// <summary>Move the focus (the arrow keys, the d-pad).</summary>
    Up = 8,
    Down = 16,
    Left = 32,
    Right = 64,
    /// <summary>The next and the previous control in screen order (Tab, Shift+Tab, the shoulder buttons).</summary>
    Next = 128,
    Previous = 256,
    /// <summary>Take away what is selected (Delete).</summary>
    Delete = 512,
    /// <summary>Undo and redo the last change (Ctrl+Z; Ctrl+Y or Ctrl+Shift+Z).</summary>
    Undo = 1024,
    Redo = 2048,
    /// <summary>Play what is being made from its start (F5), or from the point under the pointer (F6).</summary>
    Play = 4096,
    PlayHere = 8192,
}

public enum InputEventKind : byte { PointerDown = 1, PointerUp = 2, Press = 3 }

/// <summary>
/// One press or release, in the order it happened between two frames: a press and a release inside
/// one frame stay two events, so the frame still sees the click.
/// </summary>
public struct InputEvent
{
    public InputEventKind Kind;
    /// <summary>For <see cref="InputEventKind.Press"/>: the one button pressed (a held key's repeats come again).</summary>
    public InputButtons Button;
    /// <summary>For pointer events: pixels, origin at the bottom left, y up.</summary>
    public Vector2 Position;

    public static InputEvent Down(Vector2 at) => new() { Kind = InputEventKind.PointerDown, Position = at };
    public static InputEvent Up(Vector2 at) => new() { Kind = InputEventKind.PointerUp, Position = at };
    public static InputEvent Pressed(InputButtons button) => new() { Kind = InputEventKind.Press, Button = button };

    public override readonly string ToString() => Kind == InputEventKind.Press ? $"Press {Button}" : $"{Kind} {Position}";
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
    /// <summary>The mouse wheel's turn this frame, in notches; positive away from the player.</summary>
    public float Wheel;
}

/// <summary>
/// The primary pointer (mouse or first touch), the per-frame axes and the buttons, as components read
/// them, and the frame's presses and releases in order. A backend that cannot queue (or a test that only
/// sets what is held) still gives events: a change of what is held with no event for it makes one.
/// </summary>
public sealed class PointerInput
{
    bool held, wasHeld;
    float mouseX, horizontal;
    InputButtons buttons, wasButtons;
    readonly List<InputEvent> events = new();
    readonly List<InputEvent> queued = new();
    bool pointerDown, pointerUp;
    InputButtons pressed;

    /// <summary>Stick deflection below which the stick reads as centred; past it the axis starts from 0.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>True when the pointer went down at least once this frame.</summary>
    public bool PointerDown => pointerDown;
    public bool PointerHeld => held;
    /// <summary>True when the pointer came up at least once this frame.</summary>
    public bool PointerUp => pointerUp;

    /// <summary>This frame's presses and releases in the order they happened.</summary>
    public IReadOnlyList<InputEvent> Events => events;
    /// <summary>The events as the backend queued them, before any were made from held state: for recording.</summary>
    public IReadOnlyList<InputEvent> Queued => queued;
    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>The window is minimised or has lost the focus (as of this frame).</summary>
    public bool Unfocused { get; private set; }
    /// <summary>The mouse wheel's turn this frame, in notches; positive away from the player.</summary>
    public float Wheel { get; private set; }
    /// <summary>The frame as the backend reported it, for recording.</summary>
    public InputFrame Frame { get; private set; }

    /// <summary>"Mouse X": horizontal pointer movement this frame; "Horizontal": the steering keys, d-pad and stick, -1 to 1; other names read 0.</summary>
    public float GetAxis(string name) => name switch { "Mouse X" => mouseX, "Horizontal" => horizontal, _ => 0f };

    /// <summary>True in a frame the button was pressed (once or more).</summary>
    public bool ButtonDown(InputButtons button) => (pressed & button) != 0;
    public bool ButtonHeld(InputButtons button) => (buttons & button) != 0;

    public void Apply(in InputFrame frame) => Apply(frame, null);

    /// <summary>Takes the frame's state and the events the backend queued since the last frame, in order.</summary>
    public void Apply(in InputFrame frame, List<InputEvent> backendQueue)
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
        Wheel = float.IsFinite(frame.Wheel) ? frame.Wheel : 0f;

        queued.Clear();
        events.Clear();
        InputButtons pressedByQueue = InputButtons.None;
        bool down = wasHeld;
        if (backendQueue != null)
        {
            for (int i = 0; i < backendQueue.Count; i++)
            {
                var e = backendQueue[i];
                if (e.Kind == InputEventKind.PointerDown) down = true;
                else if (e.Kind == InputEventKind.PointerUp) down = false;
                else if (e.Kind == InputEventKind.Press) pressedByQueue |= e.Button;
                else continue;
                queued.Add(e);
                events.Add(e);
            }
        }
        // What is held now but the queue did not say: one event each, at the frame's position.
        if (down != held) events.Add(held ? InputEvent.Down(frame.PointerPosition) : InputEvent.Up(frame.PointerPosition));
        var newlyHeld = buttons & ~wasButtons & ~pressedByQueue;
        for (int bit = 1; newlyHeld != 0 && bit <= (int)InputButtons.PlayHere; bit <<= 1)
        {
            if (((int)newlyHeld & bit) == 0) continue;
            events.Add(InputEvent.Pressed((InputButtons)bit));
            newlyHeld &= (InputButtons)~bit;
        }

        pointerDown = pointerUp = false;
        pressed = InputButtons.None;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.PointerDown) pointerDown = true;
            else if (e.Kind == InputEventKind.PointerUp) pointerUp = true;
            else pressed |= e.Button;
        }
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
