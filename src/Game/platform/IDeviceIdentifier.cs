namespace Stackrun.Game.Platform;

/// <summary>The device's unique identifier as the platform reports it.</summary>
public interface IDeviceIdentifier
{
    /// <summary>Stable for one installation; safe to read from any thread.</summary>
    string DeviceUniqueIdentifier { get; }
}
