
namespace Stackrun.Game.Platform;

/// <summary>How the simulated analytics service's native dependencies stand.</summary>
public enum AnalyticsDependencies
{
    /// <summary>Present: the check passes at once.</summary>
    Present,
    /// <summary>Missing, and the repair brings them back.</summary>
    MissingRepairable,
    /// <summary>Missing, and the repair cannot help.</summary>
    Missing,
}

/// <summary>
/// Desktop stand-in for the analytics service. It sends nothing anywhere: each call becomes one line in
/// "analytics.txt" in the data folder (or in memory without one), so what start-up did can be checked.
/// </summary>
public sealed class SimulatedAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.txt", OldFileName = "analytics.old.txt";

    /// <summary>Past this size the file is renamed to <see cref="OldFileName"/> (replacing the one before) and a new one begins.</summary>
    internal long MaxFileBytes { get; set; } = 256 << 10;

    readonly string path;
    readonly Log log;
    readonly List<string> lines = new();
    readonly object gate = new();
    volatile bool repaired;
    bool useDisk = true;

    public SimulatedAnalyticsService(string dataDir, Log log = null, AnalyticsDependencies dependencies = AnalyticsDependencies.Present)
    {
        path = dataDir == null ? null : Path.Combine(dataDir, FileName);
        this.log = log;
        Dependencies = dependencies;
    }

    public AnalyticsDependencies Dependencies { get; set; }
    /// <summary>How long the repair takes on its worker thread.</summary>
    public TimeSpan RepairTime { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>Every call recorded so far in this process, in order.</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public DependencyStatus CheckDependencies() =>
        Dependencies == AnalyticsDependencies.Present || repaired ? DependencyStatus.Available : DependencyStatus.UnavailableMissing;

    public Task<DependencyStatus> FixDependenciesAsync() => Task.Run(async () =>
    {
        await Task.Delay(RepairTime).ConfigureAwait(false);
        if (Dependencies == AnalyticsDependencies.MissingRepairable) repaired = true;
        return CheckDependencies();
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) => Record($"collection {(enabled ? "enabled" : "disabled")}");

    public void SetUserProperty(string name, string value) => Record($"user property {name} = {value}");

    public void SetUserId(string id) => Record($"user id {id}");

    // Called from the main thread and from the repair's worker thread alike.
    void Record(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            if (path == null || !useDisk) return;
            try
            {
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, Path.Combine(Path.GetDirectoryName(path), OldFileName), true);
                using var file = DataFile.OpenToAppend(path);
                file.Write(System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:O} {line}{Environment.NewLine}"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Error($"The analytics file {path} cannot be written ({e.GetType().Name}); keeping analytics in memory.");
                useDisk = false; // the lines stay in memory for the rest of the run

            }
        }
    }
}
