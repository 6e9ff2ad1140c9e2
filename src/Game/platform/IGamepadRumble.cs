namespace Stackrun.Game.Platform;

/// <summary>The motors of a plugged-in gamepad, which is where a desktop player feels a vibration.</summary>
public interface IGamepadRumble
{
    /// <summary>Whether a gamepad is plugged in now.</summary>
    bool Plugged { get; }

    /// <summary>Runs both motors at <paramref name="strength"/> (0 to 1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>No gamepad: nothing is ever plugged, a rumble goes nowhere.</summary>
public sealed class NoGamepad : IGamepadRumble
{
    public bool Plugged => false;
    public void Rumble(float strength, float seconds) { }
}
