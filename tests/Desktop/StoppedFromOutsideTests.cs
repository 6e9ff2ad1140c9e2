/*
 * Runs the game as a separate process, ends it from outside and checks what it left on disk. For
 * recordings, RecordThenStop collects the run lines the game printed and ends it; the file is then
 * replayed by a second process, whose run lines must match. The window test sends TERM to a game
 * with a window and reads back the size it saved. Signals go out through the kill program, so
 * these tests are for Linux.
 */
using System.Diagnostics;
using Stackrun.Desktop.Replay;
using Stackrun.Desktop.Window;

namespace Stackrun.Tests.Desktop;

/// <summary>A game ended from outside: by a signal it ends as its own close does; by a kill it loses at most a second of its recording.</summary>
[Collection(SerialCollection.Name)]
public class StoppedFromOutsideTests
{
    /// <summary>
    /// Waits only until kill has sent the signal, not until the game has ended; callers wait for
    /// that themselves.
    /// </summary>
    static void Signal(Process p, string signal)
    {
        using var kill = Process.Start("kill", $"-{signal} {p.Id}")!;
        kill.WaitForExit();
    }

    /// <summary>Starts a long recording, waits for its second run line and more than a second after it, then ends it.</summary>
    static (List<string> recorded, string file) RecordThenStop(string dir, string how)
    {
        var file = Path.Combine(dir, "stopped.replay");
        // The huge frame count keeps the game from ending by itself before it is stopped.
        var psi = Executable.StartInfo(new[] { "--headless", "--autoplay", "--frames", "100000000", "--data-dir", Path.Combine(dir, "d"), "--record", file }, withDisplay: false);
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        var sawSecond = new ManualResetEventSlim();
        // Runs on another thread, hence the lock on the list and the event that wakes the test.
        // Data is null once, when the output closes.
        p.OutputDataReceived += (_, e) => { if (e.Data == null) return; lock (lines) lines.Add(e.Data); if (e.Data.StartsWith("run 2:")) sawSecond.Set(); };
        p.BeginOutputReadLine();
        // Nothing reads the errors here, but they must be drained: a full pipe would block the
        // game.
        p.BeginErrorReadLine();
        try
        {
            Assert.True(sawSecond.Wait(60_000), "the recording reached its second run");
            Thread.Sleep(1500);
            if (how == "KILL") p.Kill(); else Signal(p, how);
            Assert.True(p.WaitForExit(30_000), "the game ended");
            // The wait with a time limit can return before the last output lines are handed over;
            // this one also waits for those.
            p.WaitForExit();
            if (how != "KILL") Assert.Equal(0, p.ExitCode);
        }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        lock (lines) return (lines.FindAll(l => l.StartsWith("run ")), file);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("KILL")]
    public void A_recording_ended_from_outside_keeps_every_run_that_was_over_a_second_before(string how)
    {
        Need.Linux("signals are sent with kill here");
        var dir = Executable.TempDir();
        try
        {
            var (recorded, file) = RecordThenStop(dir, how);
            var replay = ReplayFile.Read(file, Stackrun.Game.GameSetup.Version, out var error);
            Assert.True(replay != null, error);
            // A signal ends the game at a frame's end, and the file with it; a kill leaves what was kept.
            Assert.Equal(how == "KILL", replay.CutShort);

            var played = Executable.Run(new[] { "--headless", "--replay", file }, withDisplay: false, timeoutMs: 60_000);
            Assert.True(played.ExitCode == 0, played.Err);
            var replayed = new List<string>(played.Out.Split('\n')).FindAll(l => l.StartsWith("run "));
            Assert.True(replayed.Count >= 2, $"{replayed.Count} runs replayed of {recorded.Count}");
            // After a kill the replay may be shorter, so only the start is compared: 8 replayed of
            // 9 recorded checks the first 8, in order.
            Assert.Equal(recorded.GetRange(0, replayed.Count), replayed);
            if (how == "KILL") Assert.Contains("ends early", played.Err);
            else Assert.Equal(recorded, replayed);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_window_ended_by_the_system_remembers_its_size()
    {
        Need.Display();
        Need.Linux("signals are sent with kill here");
        var dir = Executable.TempDir();
        try
        {
            var psi = Executable.StartInfo(new[] { "--size", "700x800", "--data-dir", dir, "--scene", "empty" });
            using var p = Process.Start(psi)!;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                var log = Path.Combine(dir, Log.FileName);
                // The log naming the font is taken as the sign that the window is up.
                Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllText(log).Contains("font"), 60_000), "the window opened");
                Thread.Sleep(1000);
                Signal(p, "TERM");
                Assert.True(p.WaitForExit(30_000), "the game ended");
                Assert.Equal(0, p.ExitCode);
            }
            finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
            var kept = System.Text.Json.JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(Path.Combine(dir, WindowPlacement.FileName)));
            Assert.Equal((700, 800), (kept.Width, kept.Height));
        }
        finally { Directory.Delete(dir, true); }
    }
}
