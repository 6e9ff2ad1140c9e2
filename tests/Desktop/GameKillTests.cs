/*
 * Kills the headless game at random moments and inspects the folder it leaves behind. Four lanes
 * run in parallel, each with its own folder, random sequence and last seen level, and share only
 * the queue of failures. A lane repeats start, sleep, kill and check on the same folder, so each
 * round begins from what the previous kill left.
 */
using System.Diagnostics;
using Stackrun.Tests.Game;

namespace Stackrun.Tests.Desktop;

/// <summary>
/// The real game, played by the monkey headless, killed at random moments and started again on the same
/// folder: every start opens the store without complaint, the progress is sane and the level never goes back.
/// </summary>
public class GameKillTests
{
    const int Lanes = 4, KillsPerLane = 6;

    [Fact]
    public void The_game_killed_while_it_plays_starts_again_with_its_progress_whole()
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var dir = Executable.TempDir();
            // Fixed seeds, from 104729 for lane 0 to 418916 for lane 3, give each lane the same
            // sleeps on every run, though where the kill lands still depends on the machine's
            // speed.
            var rng = new Random(104729 * (lane + 1));
            int lastLevel = 1;
            try
            {
                // The shared queue is checked before each round, so one lane's failure stops the
                // others early.
                for (int round = 0; round < KillsPerLane && failures.IsEmpty; round++)
                {
                    // The monkey's seed differs per round, for example 203 for lane 2 round 3, and
                    // the frame count is far more than the sleep allows, so an exit before the
                    // kill counts as a failure.
                    var psi = Executable.StartInfo(new[] { "--headless", "--monkey", (lane * 100 + round).ToString(), "--frames", "100000000", "--data-dir", dir }, withDisplay: false);
                    using (var p = Process.Start(psi)!)
                    {
                        var err = p.StandardError.ReadToEndAsync();
                        var output = p.StandardOutput.ReadToEndAsync();
                        Thread.Sleep(rng.Next(300, 2500));
                        if (p.HasExited) { failures.Enqueue($"lane {lane} round {round}: the game stopped by itself: {err.Result}"); return; }
                        p.Kill(entireProcessTree: true);
                        p.WaitForExit();
                        Task.WaitAll(new Task[] { err, output }, 5000); // before the process is disposed
                    }

                    var log = new Log(null, echoToConsole: false);
                    var store = PreferenceStore.Open(dir, log);
                    if (log.Recent.Count != 0) { failures.Enqueue($"lane {lane} round {round}: {log.Recent[0]}"); return; }
                    try { StoreInvariants.AssertSane(store, $"lane {lane} round {round}"); }
                    catch (Exception e) { failures.Enqueue(e.Message); return; }
                    int level = store.GetInt("current_level", 1);
                    // An equal level passes, since a round may be killed before it wins anything.
                    if (level < lastLevel) failures.Enqueue($"lane {lane} round {round}: the level went back from {lastLevel} to {level}");
                    lastLevel = level;
                }
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        });
        Assert.Empty(failures);
    }
}
