/*
 * Checks that a run's reward and next level are already in the store file when its result line is
 * flushed to the output. StoreReadingOutput takes the place of the game's output and, at a flush
 * that ends in a new run line, reads the file and keeps line, level and balance together. The test
 * lets the automatic player finish two runs and then works out the expected values from the lines
 * themselves.
 */
using System.Text.Json;
using Stackrun.Game;

namespace Stackrun.Tests.Game;

/// <summary>A run line is a promise that the run's result is kept: a script may stop the game on reading it.</summary>
public class RunLineTests
{
    /// <summary>Takes what the store file holds at the moment each run line reaches the output.</summary>
    sealed class StoreReadingOutput(string storeFile) : StringWriter
    {
        public readonly List<(string line, int level, int balance)> Lines = new();

        public override void Flush()
        {
            // ToString gives the whole output so far. With no line break left, LastIndexOf returns
            // -1 and the slice starts at 0, so a single line works too.
            var text = ToString().TrimEnd('\n');
            var last = text[(text.LastIndexOf('\n') + 1)..];
            // A second flush after the same line is skipped, so the first reading stands and a
            // value stored later cannot replace it.
            if (!last.StartsWith("run ") || Lines.Any(l => l.line == last)) return;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(storeFile));
            var ints = doc.RootElement.GetProperty("ints");
            // A key that is missing from the file reads as 0 instead of throwing inside the game's
            // flush.
            int Int(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            Lines.Add((last, Int("current_level"), Int("current_score")));
        }
    }

    [Fact]
    public void A_won_run_is_stored_with_its_reward_and_next_level_before_its_line_is_printed()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackrun-runline-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var g = new GameFixture(dataDir: dir, start: false);
            var output = new StoreReadingOutput(Path.Combine(dir, PreferenceStore.FileName));
            g.Options.Out = output;
            g.Options.Runs = 2;
            var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
            g.Runtime.InputSource = player;
            g.Driver.Start(g.Scenes);
            Assert.True(g.Driver.StepUntil(() => player.Finished, 60 * 180), "two runs finish");

            Assert.True(output.Lines.Count == 2, $"{player.RunsFinished} runs, {output.Lines.Count} seen: {output}");
            int balance = 0;
            for (int i = 0; i < 2; i++)
            {
                var (line, level, stored) = output.Lines[i];
                var m = System.Text.RegularExpressions.Regex.Match(line, @"^run \d+: level (\d+) scene \d+ won multiplier (\d+) coins (\d+) frames \d+$");
                Assert.True(m.Success, line);
                // The balance adds up over the runs: 10 coins at multiplier 2 and then 5 at 3 must
                // be stored as 20 after run 1 and 35 after run 2.
                balance += int.Parse(m.Groups[2].Value) * int.Parse(m.Groups[3].Value);
                Assert.Equal(int.Parse(m.Groups[1].Value) + 1, level);
                Assert.Equal(balance, stored);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
