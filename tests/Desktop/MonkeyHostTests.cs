/*
 * Checks what the host reports while seeded random input plays the game. One test steps a GameHost
 * inside the test process beside a component that throws on a fixed beat, then compares the host's
 * counters, summary and log with the number of throws expected. The other two run the executable
 * headless and read its printed lines, the last of which must be the monkey's summary.
 */
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
using System.Text.RegularExpressions;
using Stackrun.Desktop;

namespace Stackrun.Tests.Desktop;

/// <summary>The host under the monkey: a frame that throws is told and counted, and play goes on.</summary>
[Collection(SerialCollection.Name)] // the host's log echoes to the console
public partial class MonkeyHostTests
{
    // Runs while paused too: the monkey pauses now and then, and every fiftieth frame must throw.
    sealed partial class ThrowsNowAndThen : Component, IRunsWhilePaused
    {
        /// <summary>
        /// The beat follows the game's own frame counter, so the test can work out the number of
        /// throws from that counter afterwards.
        /// </summary>
        protected override void Update()
        {
            if (Time.FrameCount % 50 == 0) throw new InvalidOperationException("a fault planted by the test");
        }
    }

    [Fact]
    public void A_frame_that_throws_is_logged_with_its_stack_counted_and_the_game_goes_on()
    {
        var dir = Executable.TempDir();
        var host = GameHost.Create(new LaunchOptions { Headless = true, MonkeySeed = 5, Frames = 300, DataDir = dir });
        host.Runtime.Screen.Resize(1080, 1920);
        Assert.Null(host.Start());
        var thrower = new SceneObject("Thrower");
        // The monkey can change scenes; an object that went away with its scene would stop
        // throwing and leave the count short.
        thrower.SurviveSceneLoads();
        thrower.AddComponent<ThrowsNowAndThen>();
        try
        {
            while (!host.Done) host.Frame(HeadlessLoop.Step);
        }
        finally { host.Shutdown(); }

        // Whole division gives the multiples of 50 reached: a counter at 300 gives 6, one at 299
        // gives 5, hence the lower bound of five below.
        int thrown = host.Runtime.Time.FrameCount / 50;
        Assert.True(thrown >= 5, $"frames run: {host.Runtime.Time.FrameCount}");
        Assert.Equal(thrown, host.Exceptions);
        Assert.Equal(300, host.FramesRun);
        Assert.Matches(new Regex($@"^monkey: frames 300 scenes [1-9]\d* runs \d+ exceptions {thrown}$"), host.MonkeySummary);
        // One entry is expected per throw, so the recent log must still hold them all when the run
        // ends.
        var told = host.Runtime.Log.Recent.Where(l => l.StartsWith("error: monkey: frame ", StringComparison.Ordinal)).ToList();
        Assert.Equal(thrown, told.Count);
        Assert.All(told, l =>
        {
            Assert.Contains("System.InvalidOperationException: a fault planted by the test", l);
            Assert.Contains(nameof(ThrowsNowAndThen), l); // the stack names where it was thrown
        });
    }

    [Fact]
    public void Headless_the_monkey_ends_with_its_summary_line()
    {
        var r = Executable.Run(new[] { "--headless", "--monkey", "3", "--frames", "3000", "--data-dir", Executable.TempDir() }, withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        var last = r.Out.TrimEnd().Split('\n')[^1].TrimEnd('\r');
        Assert.Matches(new Regex(@"^monkey: frames 3000 scenes [1-9]\d* runs \d+ exceptions 0$"), last);
    }

    [Fact]
    public void From_an_empty_store_the_monkey_plays_runs_to_their_end_and_loses_some_over_three_seeds()
    {
        var results = new Executable.Result[3];
        var dirs = new string[3];
        // The three processes run side by side. Each iteration writes only its own array slot and
        // uses its own data folder, so they share no store; index 0 plays seed 1.
        Parallel.For(0, 3, i =>
        {
            dirs[i] = Executable.TempDir();
            results[i] = Executable.Run(new[] { "--headless", "--monkey", (i + 1).ToString(), "--frames", "30000", "--data-dir", dirs[i] }, withDisplay: false);
        });
        int lost = 0;
        for (int i = 0; i < 3; i++)
        {
            var r = results[i];
            Assert.True(r.ExitCode == 0, r.Err);
            var lines = r.Out.TrimEnd('\n').Split('\n');
            // The printed run lines are counted here and must equal the number the summary claims,
            // so neither can drift from the other.
            int runs = lines.Count(l => l.StartsWith("run ", StringComparison.Ordinal));
            // Losses are added up over the three seeds, since a single seed may finish without
            // one.
            lost += lines.Count(l => l.StartsWith("run ", StringComparison.Ordinal) && l.Contains(" lost "));
            Assert.Matches(new Regex($@"^monkey: frames 30000 scenes [1-9]\d* runs {runs} exceptions 0$"), lines[^1]);
            Assert.True(runs >= 3, $"seed {i + 1} finished {runs} runs in 30000 frames");
            Directory.Delete(dirs[i], true);
        }
        Assert.True(lost >= 1, "over three seeds the monkey loses a run");
    }
}
