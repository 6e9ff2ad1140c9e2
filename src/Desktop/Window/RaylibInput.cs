using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;

namespace Stackrun.Desktop.Window;

/// <summary>
/// The mouse (or the first touch) as the primary pointer, "Mouse X" from its horizontal movement and
/// "Horizontal" from the steering keys, the d-pad and the left stick, and whether the window has the
/// focus; with them, in order, every mouse press and release (where the window toolkit's callback can be
/// reached) and every key and pad press since the last frame: the arrows, Tab, Enter, Space, Escape,
/// Backspace and P, the d-pad, the face buttons, the shoulders and Start. Positions turn from the
/// window's top-left origin to the engine's bottom-left one.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    readonly List<InputEvent> events = new(32);
    readonly PadRepeat padRepeat = new();

    /// <summary>Once the window is open: queues mouse presses where it can, and says in the log where it cannot.</summary>
    public RaylibInput(Log log = null)
    {
        if (!MouseButtonQueue.Install())
            log?.Info($"Mouse presses are read once a frame ({MouseButtonQueue.Unavailable}); a press and release inside one frame may be missed.");
    }

    /// <summary>
    /// Axis units per pixel on a window of the canvas's reference width; narrower windows give more per
    /// pixel, so that a drag across the window steers as far at any size (and as in the headless runs).
    /// </summary>
    public float AxisPerPixel = 0.1f;
    public float ReferenceWidth = 1080f;

    Vector2 lastTouch;
    bool touchHeld;
    bool hadFocus;

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        Vector2 pos;
        bool held;
        float dx;
        if (Raylib.GetTouchPointCount() > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            pos = Raylib.GetTouchPosition(0);
            held = true;
            dx = touchHeld ? pos.X - lastTouch.X : 0f;
            lastTouch = pos;
            touchHeld = true;
        }
        else
        {
            touchHeld = false;
            pos = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
            dx = Raylib.GetMouseDelta().X;
        }

        float axis = dx * AxisPerPixel * (ReferenceWidth / Math.Max(1, screen.Width));
        float keys = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) keys -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) keys += 1f;

        events.Clear();
        MouseButtonQueue.Drain(events, screen.Height);
        QueueKeys(events);

        // Every frame looks for a pad again, so one plugged in mid-game works at once.
        float stick = 0f;
        bool padSeen = false;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            stick = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) keys -= 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) keys += 1f;
            QueuePad(pad, events);
            padSeen = true;
            break;
        }
        if (!padSeen) padRepeat.Reset();

        // Focus counts as lost only once the window has had it: a display server without a window
        // manager may never give it, and that is no reason to pause.
        bool focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        bool unfocused = Raylib.IsWindowMinimized() || (hadFocus && !focused);

        input.Apply(new InputFrame
        {
            PointerHeld = held,
            PointerPosition = new Vector2(pos.X, screen.Height - pos.Y),
            MouseX = axis,
            KeysX = keys,
            StickX = stick,
            Unfocused = unfocused,
            Wheel = Raylib.GetMouseWheelMove(),
        }, events);
    }

    // The library keeps the keys pressed since the last frame in order, a quick tap included; arrows
    // and Tab held down come again at the system's repeat rate.
    static void QueueKeys(List<InputEvent> events)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            var key = (KeyboardKey)Raylib.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            var b = ButtonOf(key);
            if (b != InputButtons.None) events.Add(InputEvent.Pressed(b));
        }
        Repeat(events, KeyboardKey.Up);
        Repeat(events, KeyboardKey.Down);
        Repeat(events, KeyboardKey.Left);
        Repeat(events, KeyboardKey.Right);
        Repeat(events, KeyboardKey.Tab);
    }

    static void Repeat(List<InputEvent> events, KeyboardKey key)
    {
        if (Raylib.IsKeyPressedRepeat(key)) events.Add(InputEvent.Pressed(ButtonOf(key)));
    }

    static bool Shifted => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    static InputButtons ButtonOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Up => InputButtons.Up,
        KeyboardKey.Down => InputButtons.Down,
        KeyboardKey.Left => InputButtons.Left,
        KeyboardKey.Right => InputButtons.Right,
        KeyboardKey.Tab => Shifted ? InputButtons.Previous : InputButtons.Next,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => InputButtons.Submit,
        KeyboardKey.Escape or KeyboardKey.Backspace => InputButtons.Cancel,
        KeyboardKey.P => InputButtons.Pause,
        // The editor's keys: Delete, undo and redo with Control (Command on a Mac), F5 and F6 to play.
        KeyboardKey.Delete => InputButtons.Delete,
        KeyboardKey.Z when Controlled => Shifted ? InputButtons.Redo : InputButtons.Undo,
        KeyboardKey.Y when Controlled => InputButtons.Redo,
        KeyboardKey.F5 => InputButtons.Play,
        KeyboardKey.F6 => InputButtons.PlayHere,
        _ => InputButtons.None,
    };

    static bool Controlled => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
        || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);

    void QueuePad(int pad, List<InputEvent> events)
    {
        Pad(pad, GamepadButton.RightFaceDown, InputButtons.Submit, events);
        Pad(pad, GamepadButton.RightFaceRight, InputButtons.Cancel, events);
        Pad(pad, GamepadButton.MiddleRight, InputButtons.Pause, events);
        Pad(pad, GamepadButton.LeftTrigger1, InputButtons.Previous, events);
        Pad(pad, GamepadButton.RightTrigger1, InputButtons.Next, events);
        padRepeat.Poll(pad, events);
    }

    static void Pad(int pad, GamepadButton button, InputButtons meaning, List<InputEvent> events)
    {
        if (Raylib.IsGamepadButtonPressed(pad, button)) events.Add(InputEvent.Pressed(meaning));
    }

    /// <summary>
    /// The d-pad, or the left stick pushed well over, moves the focus once when pressed and again and
    /// again while held, like a key.
    /// </summary>
    sealed class PadRepeat
    {
        const double FirstRepeat = 0.4, Interval = 0.12;
        const float StickPush = 0.6f;
        static readonly GamepadButton[] Pads = { GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight };
        static readonly InputButtons[] Ways = { InputButtons.Up, InputButtons.Down, InputButtons.Left, InputButtons.Right };
        readonly double[] nextAt = new double[4];
        readonly bool[] wasHeld = new bool[4];

        public void Poll(int pad, List<InputEvent> events)
        {
            double now = Raylib.GetTime();
            float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
            for (int i = 0; i < Pads.Length; i++)
            {
                bool stick = i switch { 0 => y < -StickPush, 1 => y > StickPush, 2 => x < -StickPush, _ => x > StickPush };
                bool held = Raylib.IsGamepadButtonDown(pad, Pads[i]) || stick;
                if (held && !wasHeld[i])
                {
                    events.Add(InputEvent.Pressed(Ways[i]));
                    nextAt[i] = now + FirstRepeat;
                }
                else if (held && now >= nextAt[i])
                {
                    events.Add(InputEvent.Pressed(Ways[i]));
                    nextAt[i] = now + Interval;
                }
                wasHeld[i] = held;
            }
        }

        public void Reset()
        {
            Array.Clear(nextAt);
            Array.Clear(wasHeld);
        }
    }
}
