using Stackrun.Game.Platform;
using Stackrun.Game;

namespace Stackrun.Tests.Game;

/// <summary>
/// The --monkey player let loose on the whole game headless: random presses and drags on whatever is on
/// screen, across the levels, the panels, the shop, the prize game and the video overlay.
/// </summary>
public class MonkeyTests
{
    const int Frames = 20_000; // about five and a half minutes of play at 1/60 s

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Monkey_plays_without_a_fault_and_leaves_a_sane_store(int seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stackrun-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            using (var g = new GameFixture(dataDir: dir, start: false))
            {
                var errors = new List<string>();
                g.Runtime.Log.Line += line => { if (line.StartsWith("error:", StringComparison.Ordinal)) errors.Add(line); };
                g.Options.MonkeySeed = seed;
                g.Runtime.InputSource = GameSetup.CreatePlayer(g.Runtime, g.Options);
                g.Driver.Start(g.Scenes);
                for (int frame = 0; frame < Frames; frame++)
                {
                    g.Driver.Step();
                    Record(g, reached);
                    if (frame % 1000 == 999) AssertSane(g.Store, $"seed {seed}, frame {frame + 1}");
                }
                Assert.Equal("", g.Errors.ToString());
                Assert.Empty(errors);
            }
            // What is on disk reads back, with the same sane values.
            var stored = PreferenceStore.Open(dir);
            Assert.Empty(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
            AssertSane(stored, $"seed {seed}, reopened");
            Assert.True(reached.Overlaps(new[] { "Shop", "MiniGame", "WinPanel", "LoosePanel", "RewardedVideo" }),
                $"seed {seed} went somewhere past the first run: {string.Join(", ", reached)}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The active scene by name, plus what is open over a level: a panel or the video.</summary>
    static void Record(GameFixture g, SortedSet<string> reached)
    {
        reached.Add(g.Runtime.Scenes.Active.Name);
        if (PlatformServices.Ads is SimulatedAdMediationService { Overlay: not null }) reached.Add("RewardedVideo");
        var gm = GameManager.Instance;
        if (gm == null || !gm.IsAlive || gm.SceneObject.Scene != g.Runtime.Scenes.Active) return;
        if (gm.WinPanelView != null && gm.WinPanelView.SceneObject.ActiveSelf) reached.Add("WinPanel");
        if (gm.LoosePanelView != null && gm.LoosePanelView.SceneObject.ActiveSelf) reached.Add("LoosePanel");
    }

    static void AssertSane(PreferenceStore store, string when)
    {
        int level = store.GetInt("current_level", 1);
        int balance = store.GetInt("current_score");
        Assert.True(level >= 1, $"{when}: stored level {level}");
        Assert.True(balance >= 0, $"{when}: stored balance {balance}");
    }
}

/// <summary>The monkey twice from one stored progress: the same seed gives the same game (its own class, so it runs beside the others).</summary>
public class MonkeyRepeatTests
{
    const int Frames = 20_000;

    [Fact]
    public void The_same_seed_on_the_same_stored_progress_plays_the_same_game_byte_for_byte()
    {
        var a = Path.Combine(Path.GetTempPath(), "stackrun-repeat-a-" + Guid.NewGuid().ToString("N"));
        var b = Path.Combine(Path.GetTempPath(), "stackrun-repeat-b-" + Guid.NewGuid().ToString("N"));
        try
        {
            var seed = PreferenceStore.Open(a);
            seed.SetInt("current_level", 3);
            seed.Flush();
            Directory.CreateDirectory(b);
            File.Copy(Path.Combine(a, PreferenceStore.FileName), Path.Combine(b, PreferenceStore.FileName));

            string first = Play(a), second = Play(b);
            Assert.Contains("run 1: level 3 ", first);
            Assert.Equal(first, second);
            Assert.Equal(File.ReadAllBytes(Path.Combine(a, PreferenceStore.FileName)), File.ReadAllBytes(Path.Combine(b, PreferenceStore.FileName)));
        }
        finally
        {
            Directory.Delete(a, true);
            if (Directory.Exists(b)) Directory.Delete(b, true);
        }

        static string Play(string dir)
        {
            var output = new StringWriter();
            var driver = new HeadlessDriver(dir);
            try
            {
                var options = new GameOptions { MonkeySeed = 7, Out = output, Errors = output };
                var scenes = GameSetup.Install(driver.Runtime, options);
                driver.Runtime.InputSource = GameSetup.CreatePlayer(driver.Runtime, options);
                driver.Start(scenes);
                driver.Step(Frames);
            }
            finally { driver.Runtime.Shutdown(); }
            return output.ToString();
        }
    }
}
