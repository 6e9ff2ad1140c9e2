namespace Stackrun.Engine;

/// <summary>Frame time, game time (scaled), unscaled time and the frame counter.</summary>
public sealed class Clock
{
    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Game seconds since the runtime started.</summary>
    public float Now { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float UnscaledNow { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale = 1f;
    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime = 1f / 50f;
    /// <summary>Cap on physics steps per frame, so a slow frame does not spiral.</summary>
    public int MaxFixedStepsPerFrame = 8;
    /// <summary>Set during a physics step: the step's length, else the frame's.</summary>
    public bool InFixedStep { get; internal set; }

    internal void Advance(float unscaled)
    {
        if (unscaled < 0) unscaled = 0;
        UnscaledDeltaTime = unscaled;
        UnscaledNow += unscaled;
        DeltaTime = unscaled * TimeScale;
        Now += DeltaTime;
        FrameCount++;
    }
}
