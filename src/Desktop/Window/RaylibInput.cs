using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Numerics;
using Raylib_cs;

namespace Stackrun.Desktop.Window;

/// <summary>
/// The mouse (or the first touch) as the primary pointer, "Mouse X" from its horizontal movement and
/// "Horizontal" from the steering keys, the d-pad and the left stick, the pause, main and back buttons
/// from keys and the pad, and whether the window has the focus. Positions turn from the window's
/// top-left origin to the engine's bottom-left one.
/// </summary>
public sealed class RaylibInput : IInputSource
{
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

        var buttons = InputButtons.None;
        if (Raylib.IsKeyDown(KeyboardKey.Escape) || Raylib.IsKeyDown(KeyboardKey.P)) buttons |= InputButtons.Pause;
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) buttons |= InputButtons.Submit;
        if (Raylib.IsKeyDown(KeyboardKey.Backspace)) buttons |= InputButtons.Cancel;

        // Every frame looks for a pad again, so one plugged in mid-game works at once.
        float stick = 0f;
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            stick = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft)) keys -= 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight)) keys += 1f;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight)) buttons |= InputButtons.Pause;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown)) buttons |= InputButtons.Submit;
            if (Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight)) buttons |= InputButtons.Cancel;
            break;
        }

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
            Buttons = buttons,
            Unfocused = unfocused,
        });
    }
}
