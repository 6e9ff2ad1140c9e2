/*
 * Checks the start-up of analytics: the dependency check, the repair when it fails, and the calls
 * that enable collection and set the user property and id. With dependencies available, Initialize
 * does it all before it returns; otherwise it starts FixDependenciesAsync and returns, and
 * PendingRepair completes after a second check has led to enabling or to an error line.
 * FakeAnalytics records the calls in order and holds the repair back until the test completes it.
 * The last test takes the same path with SimulatedAnalyticsService and a data folder.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;

namespace Stackrun.Tests.Game.Services;

public class AnalyticsHandlerTests : ServiceFixture
{
    /// <summary>Dependencies as the test says; the repair finishes when the test lets it.</summary>
    sealed class FakeAnalytics : IAnalyticsService
    {
        public DependencyStatus Status = DependencyStatus.Available;
        public DependencyStatus StatusAfterRepair = DependencyStatus.Available;
        /// <summary>
        /// Completing this task ends the repair. The option keeps continuations from running inside
        /// SetResult on the test's thread, which matters to the test that expects a worker thread.
        /// </summary>
        public readonly TaskCompletionSource Repair = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<string> Calls = new();
        public int EnableThread;

        /// <summary>
        /// Locked because the first check comes from the test's thread, while the second one and
        /// the calls after it come from a worker.
        /// </summary>
        public DependencyStatus CheckDependencies() { lock (Calls) Calls.Add("check"); return Status; }

        public Task<DependencyStatus> FixDependenciesAsync()
        {
            lock (Calls) Calls.Add("fix");
            // The continuation runs whether Repair succeeded or failed, so the status changes in
            // both cases and the returned task succeeds with it: an exception set on Repair does
            // not reach the handler through this task. The value of the assignment becomes the
            // task's result.
            return Repair.Task.ContinueWith(_ => Status = StatusAfterRepair, TaskScheduler.Default);
        }

        public void SetAnalyticsCollectionEnabled(bool enabled)
        {
            // Lets a test tell whether collection was enabled on the main thread or on a worker.
            EnableThread = Environment.CurrentManagedThreadId;
            lock (Calls) Calls.Add($"collection {enabled}");
        }

        public void SetUserProperty(string name, string value) { lock (Calls) Calls.Add($"{name}={value}"); }
        public void SetUserId(string id) { lock (Calls) Calls.Add($"id {id}"); }
    }

    /// <summary>
    /// A constant id makes the last entry of EnabledCalls known in advance.
    /// </summary>
    sealed class FixedDevice : IDeviceIdentifier
    {
        public string DeviceUniqueIdentifier => "0123456789abcdef0123456789abcdef";
    }

    readonly FakeAnalytics service = new();

    public AnalyticsHandlerTests()
    {
        PlatformServices.Analytics = service;
        PlatformServices.Device = new FixedDevice();
    }

    /// <summary>
    /// What a successful start-up adds after its last check, in this order; the tests compare it as
    /// a sequence.
    /// </summary>
    static readonly string[] EnabledCalls =
    {
        "collection True", "sign_up_method=Google", "id 0123456789abcdef0123456789abcdef",
    };

    // Polls instead of Task.Wait, which may run an unstarted continuation inline on this thread.
    // A long bound: the whole suite runs side by side, and a busy machine delays the worker, never the result.
    static void WaitFor(Task task) => Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, 30_000));

    /// <summary>
    /// Keeps other log lines out of the exact comparisons below. A start-up message is seen here
    /// only if it holds one of these three phrases, so a change of wording has to keep one of them.
    /// </summary>
    List<string> AnalyticsLog()
    {
        var lines = new List<string>();
        foreach (var l in Runtime.Log.Recent)
            if (l.Contains("data collection") || l.Contains("user properties") || l.Contains("analytics")) lines.Add(l);
        return lines;
    }

    [Fact]
    public void Available_dependencies_enable_everything_in_order_before_Initialize_returns()
    {
        // Nothing is stepped or awaited between this call and the checks, so the work must be
        // finished when it returns.
        AnalyticsHandler.Instance.Initialize();

        Assert.Equal(new[] { "info: Enabling data collection.", "info: Set user properties." }, AnalyticsLog());
        Assert.Equal(new[] { "check" }.Concat(EnabledCalls), service.Calls);
        Assert.Equal(MainThread, service.EnableThread);
    }

    [Fact]
    public void Missing_but_repaired_dependencies_enable_everything_later_on_a_worker_thread()
    {
        service.Status = DependencyStatus.UnavailableMissing;
        var handler = AnalyticsHandler.Instance;
        handler.Initialize();

        Assert.Empty(AnalyticsLog()); // the game does not wait for the repair
        Assert.Equal(new[] { "check", "fix" }, service.Calls);

        // Now the fake's status turns to StatusAfterRepair, which is Available by default, and the
        // handler asks again: that is the second check in the list below.
        service.Repair.SetResult();
        WaitFor(handler.PendingRepair);

        Assert.Equal(new[] { "info: Enabling data collection.", "info: Set user properties." }, AnalyticsLog());
        Assert.Equal(new[] { "check", "fix", "check" }.Concat(EnabledCalls), service.Calls);
        Assert.NotEqual(MainThread, service.EnableThread);
    }

    [Fact]
    public void Unrepairable_dependencies_write_only_the_error_line_with_the_status()
    {
        service.Status = DependencyStatus.UnavailableMissing;
        service.StatusAfterRepair = DependencyStatus.UnavailableUpdateRequired;
        var handler = AnalyticsHandler.Instance;
        handler.Initialize();
        service.Repair.SetResult();
        WaitFor(handler.PendingRepair);

        var line = Assert.Single(AnalyticsLog());
        Assert.StartsWith("error: ", line);
        Assert.EndsWith("UnavailableUpdateRequired", line);
        // The list ends with the second check: while the status is still not available, none of
        // the enabling calls may follow.
        Assert.Equal(new[] { "check", "fix", "check" }, service.Calls);
    }

    [Fact]
    public void A_failed_repair_is_still_checked_again_and_reported()
    {
        service.Status = DependencyStatus.UnavailableOther;
        service.StatusAfterRepair = DependencyStatus.UnavailableOther;
        var handler = AnalyticsHandler.Instance;
        handler.Initialize();
        service.Repair.SetException(new IOException("no network"));
        WaitFor(handler.PendingRepair);

        // The failed repair leaves the status at UnavailableOther, so the second check ends in the
        // error line and not in an unhandled exception.
        Assert.StartsWith("error: ", Assert.Single(AnalyticsLog()));
    }

    [Theory]
    [InlineData(AnalyticsDependencies.Present, true)]
    [InlineData(AnalyticsDependencies.MissingRepairable, true)]
    [InlineData(AnalyticsDependencies.Missing, false)]
    public void The_desktop_service_records_start_up_in_the_data_folder(AnalyticsDependencies dependencies, bool enabled)
    {
        using var dir = new TempFolder();
        var device = new StoredDeviceIdentifier(dir.Path);
        // Replaces the constructor's fakes before the test takes the handler and initializes it.
        PlatformServices.Device = device;
        PlatformServices.Analytics = new SimulatedAnalyticsService(dir.Path, Runtime.Log, dependencies);
        var handler = AnalyticsHandler.Instance;
        handler.Initialize();
        // This also runs for Present, where no repair is needed, so PendingRepair has to be a
        // completed task there and not null: WaitFor reads its IsCompleted.
        WaitFor(handler.PendingRepair);

        string path = dir.File(SimulatedAnalyticsService.FileName);
        if (!enabled)
        {
            // With collection never enabled, the service has not even created its file.
            Assert.False(File.Exists(path));
            Assert.Contains("error: ", Assert.Single(AnalyticsLog()));
            return;
        }
        var lines = File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray(); // drop the time stamp
        Assert.Equal(new[]
        {
            "collection enabled",
            "user property sign_up_method = Google",
            $"user id {device.DeviceUniqueIdentifier}",
        }, lines);
    }
}
