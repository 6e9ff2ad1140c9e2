using Stackrun.Game.Platform;

namespace Stackrun.Game;

/// <summary>The outside services the game talks to, and the components that adapt them.</summary>
public sealed class SessionServices
{
    internal AdMediationHandler AdHandler;
    internal AnalyticsHandler AnalyticsHandler;
    internal IAdMediationService Ads;
    internal IAnalyticsService Analytics;
    internal IDeviceIdentifier Device;
    internal IVibratorBridge Vibrator;
    internal IToastService Toast;
    internal ISeenTips Tips;
    internal string AdAppKey;
    internal IWindowSettings Window;
    internal IGamepadRumble Rumble;
}
