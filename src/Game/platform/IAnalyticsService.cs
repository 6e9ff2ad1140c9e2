namespace Stackrun.Game.Platform;

/// <summary>Result of the analytics service's check of its native dependencies.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>The game's view of the analytics service: start-up calls only, no events.</summary>
public interface IAnalyticsService
{
    /// <summary>Synchronous check of the native dependencies.</summary>
    DependencyStatus CheckDependencies();

    /// <summary>Tries to repair missing dependencies; the task completes when the attempt is over.</summary>
    Task<DependencyStatus> FixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void SetUserId(string id);
}

/// <summary>Predefined names of the analytics service.</summary>
public static class AnalyticsNames
{
    /// <summary>The user property that tells how the user signed up.</summary>
    public const string UserPropertySignUpMethod = "sign_up_method";
}
