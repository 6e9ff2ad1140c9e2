using Stackrun.Game.Platform;
using Stackrun.Game;

/// <summary>
/// Switches analytics collection on and identifies the user at every level start, once the service's
/// native dependencies are known to be there. The game never waits for it.
/// </summary>
public sealed class AnalyticsHandler : Stackrun.Game.SessionComponent
{
    public const string SignUpMethod = "Google";

    /// <summary>The single handler, made on first use on an object of its own that survives scene loads.</summary>
    public static AnalyticsHandler Instance => Of(GameSession.Current);

    /// <summary>The session's single one, made on first use.</summary>
    public static AnalyticsHandler Of(GameSession session)
    {
        if (session.Services.AnalyticsHandler == null || !session.Services.AnalyticsHandler.IsAlive)
        {
            var o = new SceneObject("AnalyticsHandler");
            o.SurviveSceneLoads();
            session.Services.AnalyticsHandler = o.AddComponent<AnalyticsHandler>();
        }
        return session.Services.AnalyticsHandler;
    }

    /// <summary>The repair in flight, if the last start had to repair; tests wait on it.</summary>
    public Task PendingRepair { get; private set; } = Task.CompletedTask;

    public void Initialize()
    {
        var session = Session;
        var service = PlatformServices.AnalyticsOf(session);
        var log = Log;
        if (service.CheckDependencies() == DependencyStatus.Available)
        {
            Enable(session, service, log);
            return;
        }
        // The continuation runs on a worker thread; it is handed the session and looks nothing up.
        PendingRepair = service.FixDependenciesAsync().ContinueWith(repair =>
        {
            try
            {
                var status = service.CheckDependencies();
                if (status == DependencyStatus.Available) Enable(session, service, log);
                else log.Error($"Could not resolve all analytics dependencies: {status}");
            }
            catch (Exception e)
            {
                log.Error($"Analytics start-up failed after the dependency repair: {e.Message}");
            }
        }, TaskScheduler.Default);
    }

    static void Enable(GameSession session, IAnalyticsService service, Log log)
    {
        log.Info("Enabling data collection.");
        service.SetAnalyticsCollectionEnabled(true);
        log.Info("Set user properties.");
        service.SetUserProperty(AnalyticsNames.UserPropertySignUpMethod, SignUpMethod);
        service.SetUserId(PlatformServices.DeviceOf(session).DeviceUniqueIdentifier);
    }
}
