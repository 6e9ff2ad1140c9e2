using System.Diagnostics;
using System.Text.Json;

namespace Stackrun.Tests.Engine;

/// <summary>
/// A writer killed hundreds of times at random moments, from its start-up to the middle of a write: the
/// store on disk always opens cleanly and holds one whole frame at least as new as the last one seen.
/// Several folders are worked side by side so that the short-lived children keep the test quick.
/// </summary>
public class StoreKillTests
{
    const int Lanes = 8, KillsPerLane = 26; // 208 kills

    [Fact]
    public void Two_hundred_kills_at_random_moments_never_lose_or_damage_a_written_frame()
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        int kills = 0, midRun = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var dir = new TempDir();
            var rng = new Random(7919 * (lane + 1));
            int last = 0;
            for (int round = 0; round < KillsPerLane && failures.IsEmpty; round++)
            {
                bool waitForReady = rng.Next(4) != 0; // one kill in four lands during start-up, maybe mid-open
                using (var child = PreferenceStoreTests.StartWriter(dir.Path))
                {
                    var errors = child.StandardError.ReadToEndAsync();
                    Task output = Task.CompletedTask;
                    if (waitForReady)
                    {
                        var ready = child.StandardOutput.ReadLine();
                        if (ready == null || !ready.StartsWith("ready ")) { failures.Enqueue($"lane {lane} round {round}: the writer did not start"); return; }
                        Interlocked.Increment(ref midRun);
                        Thread.Sleep(rng.Next(0, 40));
                    }
                    else
                    {
                        output = child.StandardOutput.ReadToEndAsync();
                        Thread.Sleep(rng.Next(0, 150));
                    }
                    try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                    child.WaitForExit();
                    // The pipes end with the process; wait for the readers before the process is disposed.
                    Task.WaitAll(new[] { errors, output }, 5000);
                    Interlocked.Increment(ref kills);
                }

                string file = dir.File(PreferenceStore.FileName);
                if (!File.Exists(file))
                {
                    if (last != 0) failures.Enqueue($"lane {lane} round {round}: the store file is gone");
                    continue; // killed before its first write
                }
                try { using (JsonDocument.Parse(File.ReadAllBytes(file))) { } }
                catch (JsonException e) { failures.Enqueue($"lane {lane} round {round}: the file on disk is damaged: {e.Message}"); return; }

                var log = new Log(null, echoToConsole: false);
                var store = PreferenceStore.Open(dir.Path, log);
                if (log.Recent.Count != 0) failures.Enqueue($"lane {lane} round {round}: opening logged {log.Recent[0]}");
                int counter = store.GetInt("counter");
                var payload = store.GetString("payload");
                int colon = payload.IndexOf(':');
                if (counter < last) failures.Enqueue($"lane {lane} round {round}: counter went back from {last} to {counter}");
                // The writer says it is ready after its first flush: that frame is on disk for good.
                else if (waitForReady && counter == last) failures.Enqueue($"lane {lane} round {round}: the frame flushed before the kill is lost");
                else if (colon < 0 || int.Parse(payload[..colon]) != counter || payload.Length - colon - 1 != 20000 + counter % 977)
                    failures.Enqueue($"lane {lane} round {round}: the payload is not the one of frame {counter}");
                last = counter;
            }
            if (Directory.GetFiles(dir.Path, "*.corrupt-*").Length != 0) failures.Enqueue($"lane {lane}: a file was set aside as damaged");
        });
        Assert.Empty(failures);
        Assert.True(kills >= 200, $"kills: {kills}");
        Assert.True(midRun >= 100, $"kills while writing: {midRun}");
    }
}
