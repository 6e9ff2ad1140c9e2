namespace Stackrun.Engine.Core;

/// <summary>Frame time, game time (scaled), unscaled time and the frame counter.</summary>
public sealed class Clock
{
    // Totals are summed in double: a float clock loses milliseconds after an hour of frames, and delayed
    // calls and routines compare against it.
    double now, unscaledNow;
    float deltaTime;

    /// <summary>Game seconds of the current frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;
    /// <summary>Game seconds since the runtime started.</summary>
    public float Now => (float)now;
    public float UnscaledDeltaTime { get; private set; }
    public float UnscaledNow => (float)unscaledNow;
    public int FrameCount { get; private set; }
    public float TimeScale = 1f;
    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime = 1f / 50f;
    /// <summary>Cap on physics steps per frame, so a slow frame does not spiral.</summary>
    public int MaxFixedStepsPerFrame = 8;
    /// <summary>Set during a physics step, while <see cref="DeltaTime"/> reads the step's length.</summary>
    public bool InFixedStep { get; internal set; }

    internal double NowPrecise => now;
    internal double UnscaledNowPrecise => unscaledNow;

    /// <summary>While set, game time stands still; unscaled time and the frame counter go on.</summary>
    public bool Paused { get; internal set; }

    internal void Advance(float unscaled)
    {
        if (!(unscaled >= 0)) unscaled = 0; // also catches NaN
        UnscaledDeltaTime = unscaled;
        unscaledNow += unscaled;
        deltaTime = Paused ? 0f : unscaled * MathF.Max(0f, TimeScale);
        now += deltaTime;
        FrameCount++;
    }
}
