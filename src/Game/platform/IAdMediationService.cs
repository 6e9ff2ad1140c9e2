namespace Stackrun.Game.Platform;

/// <summary>
/// The game's view of the rewarded-video service. The reward event may be raised on any thread; the
/// game answers it only by setting a flag.
/// </summary>
public interface IAdMediationService
{
    /// <summary>One adapter setting, given before <see cref="Init"/>.</summary>
    void SetMetaData(string key, string value);

    /// <summary>Starts the service; may be called again on every level or shop start.</summary>
    void Init(string applicationKey);

    /// <summary>The player watched a rewarded video to the end; carries the placement name.</summary>
    event Action<string> RewardedVideoEarned;

    /// <summary>True when a rewarded video can be shown now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>Plays a rewarded video; the outcome arrives only through <see cref="RewardedVideoEarned"/>.</summary>
    void ShowRewardedVideo();

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);
}
