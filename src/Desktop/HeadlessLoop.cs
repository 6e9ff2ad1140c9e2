/*
 * Plays the game without a window: a host is created and started, stepped until it is done or a
 * stop is requested, and shut down before the results are printed.
 */
using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
namespace Stackrun.Desktop;

/// <summary>--headless: no window, no device, no native library; fixed steps as fast as they go.</summary>
public static class HeadlessLoop
{
    /// <summary>
    /// Seconds of game time per frame, however quickly the loop turns; a replay puts its recorded
    /// frame time in its place.
    /// </summary>
    public const float Step = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        var host = GameHost.Create(options);
        StartupPhases.Mark("set-up");
        var error = host.Start();
        StartupPhases.Mark("first scene");
        if (error != null)
        {
            Console.Error.WriteLine($"Stackrun: {error}.");
            // The try block is not entered yet, so the recorder and folder lock are released here.
            host.Shutdown();
            return 2;
        }

        using var signals = StopSignals.Listen();
        var stats = options.Stats ? new FrameStats(options.Frames) : null;
        try
        {
            while (!signals.Requested && !host.Done)
            {
                stats?.BeginFrame();
                host.Frame(Step);
                stats?.EndFrame();
                // Comes after EndFrame, so this printing stays out of the first frame's measured
                // time.
                if (stats != null && stats.Count == 1) { StartupPhases.Mark("first frame"); Console.WriteLine(StartupPhases.Summary()); }
            }
        }
        finally
        {
            host.Shutdown();
        }
        if (stats != null) Console.WriteLine(stats.Summary());
        if (options.MonkeySeed != null) Console.WriteLine(host.MonkeySummary);
        // Read after Shutdown has disposed the recorder.
        return host.RecordingFailed ? 1 : 0;
    }
}
