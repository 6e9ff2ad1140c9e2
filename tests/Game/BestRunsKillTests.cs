using System.Diagnostics;
using Stackrun.Game.Flow;
using Stackrun.Game.Runner;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game;

/// <summary>
/// A writer of best runs killed at random moments, most of them in the middle of a write: the file on
/// disk always reads whole, with nothing set aside, every level present and no round older than the last seen.
/// </summary>
public class BestRunsKillTests
{
    const int Kills = 40, Levels = 120;

    [Fact]
    public async Task Kills_during_writes_never_tear_the_best_runs_file()
    {
        using var dir = new TempDir();
        var rng = new Random(4099);
        int last = 0;
        for (int k = 0; k < Kills; k++)
        {
            using (var child = StartWriter(dir.Path))
            {
                var token = TestContext.Current.CancellationToken;
                var errors = child.StandardError.ReadToEndAsync(token);
                var ready = await child.StandardOutput.ReadLineAsync(token);
                if (ready == null || !ready.StartsWith("ready "))
                {
                    await child.WaitForExitAsync(token);
                    Assert.Fail($"the writer did not start: {await errors}");
                }
                await Task.Delay(rng.Next(0, 60), token);
                try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                await child.WaitForExitAsync(token);
                await errors.WaitAsync(TimeSpan.FromSeconds(5), token);
            }

            var log = new Log(null, echoToConsole: false);
            var bests = BestRuns.Open(dir.Path, log);
            Assert.Null(bests.SetAside);
            Assert.Empty(log.Recent);
            Assert.Equal(Levels, bests.Count);
            // One write beats one level: the levels before the kill hold the round, the rest the one before.
            Assert.True(bests.TryGet("level000.json", out var first));
            int round = first.Coins;
            Assert.True(round > last, $"kill {k}: round {round} did not move past {last}");
            bool older = false;
            for (int i = 0; i < Levels; i++)
            {
                Assert.True(bests.TryGet($"level{i:000}.json", out var b));
                if (b.Coins == round - 1) older = true;
                else Assert.True(b.Coins == round && !older, $"kill {k}: level {i} holds round {b.Coins} among round {round}");
                Assert.Equal(GhostPath.MaxBytes, b.Ghost.Length);
                Assert.All(b.Ghost[GhostPath.HeaderBytes..], x => Assert.Equal((byte)(b.Coins % 251), x));
            }
            last = round;
        }
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
    }

    static Process StartWriter(string dataDir) => WriterProcess.Start("BestRunsWriter", dataDir);
}
