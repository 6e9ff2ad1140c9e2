using System.Numerics;

namespace Stackrun.Engine.Backends;

/// <summary>Fills the frame's pointer state; may also resize the screen.</summary>
public interface IInputSource
{
    void Poll(PointerInput input, ScreenInfo screen);
}

/// <summary>Draws the runtime's cameras, renderers and canvases at the end of a frame.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}

/// <summary>Plays audio clips on a device.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume);

    /// <summary>Plays <paramref name="clip"/> round and round at <paramref name="volume"/> (null: the loop stops); a new volume for the same clip carries on where it is.</summary>
    void SetLoop(AudioClip clip, float volume) { }

    /// <summary>Once a frame: a device that streams its loop tops it up here.</summary>
    void Update() { }
}

public sealed class NullRenderer : IRenderer
{
    public void Render(Runtime runtime) { }
}

/// <summary>Headless input: the test or driver sets the pointer; the axis is derived from its movement.</summary>
public sealed class ScriptedInput : IInputSource
{
    public bool Held;
    public Vector2 Position;
    /// <summary>When set, used for "Mouse X" this frame instead of the derived value; cleared after the frame.</summary>
    public float? AxisOverride;
    /// <summary>Steering keys held: -1 left, +1 right ("Horizontal").</summary>
    public float KeysX;
    /// <summary>The gamepad's left stick, raw ("Horizontal" after its dead zone).</summary>
    public float StickX;
    /// <summary>Buttons held (pause, submit, cancel).</summary>
    public InputButtons Buttons;
    /// <summary>The window is minimised or has lost the focus.</summary>
    public bool Unfocused;
    /// <summary>Axis units per pixel of horizontal movement.</summary>
    public float AxisPerPixel = 0.1f;
    /// <summary>Events handed to the next frame in order, then cleared: clicks and key presses inside one frame.</summary>
    public readonly List<InputEvent> Queue = new();
    Vector2 last;
    bool hasLast;

    /// <summary>A press and release at a point, both inside the next frame; the pointer stays there, up.</summary>
    public void QueueClick(Vector2 at)
    {
        Queue.Add(InputEvent.Down(at));
        Queue.Add(InputEvent.Up(at));
        Position = at;
        Held = false;
    }

    /// <summary>A key or pad button pressed (and let go) inside the next frame.</summary>
    public void QueuePress(InputButtons button) => Queue.Add(InputEvent.Pressed(button));

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        float axis = AxisOverride ?? (hasLast ? (Position.X - last.X) * AxisPerPixel : 0f);
        AxisOverride = null;
        input.Apply(new InputFrame { PointerHeld = Held, PointerPosition = Position, MouseX = axis, KeysX = KeysX, StickX = StickX, Buttons = Buttons, Unfocused = Unfocused }, Queue);
        Queue.Clear();
        last = Position;
        hasLast = true;
    }
}
