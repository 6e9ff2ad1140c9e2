using System.Numerics;
using Raylib_cs;

namespace Stackrun.Desktop.Window;

/// <summary>
/// The mouse (or the first touch) as the primary pointer, "Mouse X" from its horizontal movement and
/// "Horizontal" from the steering keys. Positions turn from the window's top-left origin to the engine's bottom-left one.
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

        input.Apply(new InputFrame
        {
            PointerHeld = held,
            PointerPosition = new Vector2(pos.X, screen.Height - pos.Y),
            MouseX = axis,
            KeysX = keys,
        });
    }
}
