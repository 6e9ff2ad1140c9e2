using Stackrun.Game.Platform;
using Stackrun.Game;

/// <summary>
/// Switches analytics collection on and identifies the user at every level start, once the service's
/// native dependencies are known to be there. The game never waits for it.
/// </summary>
public sealed class AnalyticsHandler : Component
{
    public const string SignUpMethod = "Google";

    static AnalyticsHandler instance;

    /// <summary>The single handler, made on first use on an object of its own that survives scene loads.</summary>
    public static AnalyticsHandler Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive || instance.Runtime != Runtime.Current)
            {
                var o = new SceneObject("AnalyticsHandler");
                o.SurviveSceneLoads();
                instance = o.AddComponent<AnalyticsHandler>();
            }
            return instance;
        }
    }

    /// <summary>The repair in flight, if the last start had to repair; tests wait on it.</summary>
    public Task PendingRepair { get; private set; } = Task.CompletedTask;

    public void Initialize()
    {
        var service = PlatformServices.Analytics;
        var log = Log;
        if (service.CheckDependencies() == DependencyStatus.Available)
        {
            Enable(service, log);
            return;
        }
        // The continuation runs on a worker thread; it touches only the service and the log.
        PendingRepair = service.FixDependenciesAsync().ContinueWith(repair =>
        {
            try
            {
                var status = service.CheckDependencies();
                if (status == DependencyStatus.Available) Enable(service, log);
                else log.Error($"Could not resolve all analytics dependencies: {status}");
            }
            catch (Exception e)
            {
                log.Error($"Analytics start-up failed after the dependency repair: {e.Message}");
            }
        }, TaskScheduler.Default);
    }

    static void Enable(IAnalyticsService service, Log log)
    {
        log.Info("Enabling data collection.");
        service.SetAnalyticsCollectionEnabled(true);
        log.Info("Set user properties.");
        service.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, SignUpMethod);
        service.SetUserId(PlatformServices.Device.DeviceUniqueIdentifier);
    }
}
