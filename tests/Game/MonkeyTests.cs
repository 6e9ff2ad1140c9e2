/*
 * Plays the game with seeded random input and checks what must hold whatever gets pressed.
 * MonkeySoak plays a long game per seed and hands its store to StoreInvariants, both along the way
 * and after reading it back from disk. MonkeyRepeatTests plays one seed twice from equal files and
 * compares the results, and MonkeyReachTests sets the game on a given screen and waits for a press
 * there. The seed must be in the options before CreatePlayer is called, since the player is made
 * from them.
 */
using Stackrun.Game.Platform;
using Stackrun.Game;
using Stackrun.Game.Shop;

namespace Stackrun.Tests.Game;

/// <summary>
/// The --monkey player let loose on the whole game headless: random presses, bursts, holds and drags on
/// whatever is on screen, across the levels, the panels, the shop, the prize game and the video overlay.
/// One class per seed, so the seeds soak side by side; together they play well over 200,000 frames.
/// </summary>
public abstract class MonkeySoak
{
    /// <summary>
    /// Eight seeds of 26,000 frames make 208,000, which keeps the total named in the summary above;
    /// a lower number or fewer seeds would break it.
    /// </summary>
    const int Frames = 26_000; // about seven minutes of play at 1/60 s

    /// <summary>
    /// A property of the class and not theory data, because xUnit runs the cases of one theory in
    /// turn but can run separate classes at the same time.
    /// </summary>
    protected abstract int Seed { get; }

    [Fact]
    public void Monkey_plays_without_a_fault_and_leaves_a_sane_store()
    {
        int seed = Seed;
        // The Guid keeps seeds that run at the same time out of each other's folders.
        var dir = Path.Combine(Path.GetTempPath(), "stackrun-monkey-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var reached = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            // The game is disposed at the end of this block, before its store is reopened and its
            // folder deleted.
            using (var g = new GameFixture(dataDir: dir, start: false))
            {
                var errors = new List<string>();
                // Hooked up before Driver.Start, so errors logged during start-up count too.
                g.Runtime.Log.Line += line => { if (line.StartsWith("error:", StringComparison.Ordinal)) errors.Add(line); };
                g.Options.MonkeySeed = seed;
                g.Runtime.InputSource = GameSetup.CreatePlayer(g.Runtime, g.Options);
                g.Driver.Start(g.Scenes);
                for (int frame = 0; frame < Frames; frame++)
                {
                    g.Driver.Step();
                    Record(g, reached);
                    // Frames count from 0, so the first check comes at frame 999, after 1,000
                    // steps, and the last after step 26,000.
                    if (frame % 1000 == 999) StoreInvariants.AssertSane(g.Store, $"seed {seed}, frame {frame + 1}");
                }
                Assert.Equal("", g.Errors.ToString());
                Assert.Empty(errors);
            }
            // What is on disk reads back, with the same sane values.
            var stored = PreferenceStore.Open(dir);
            // A .corrupt- file would mean that the store could not be read back. The check is
            // needed because an empty store passes AssertSane: level 1, balance 0, nothing
            // unlocked.
            Assert.Empty(Directory.GetFiles(dir, PreferenceStore.FileName + ".corrupt-*"));
            StoreInvariants.AssertSane(stored, $"seed {seed}, reopened");
            // One of the five is enough, since random play need not reach them all.
            Assert.True(reached.Overlaps(new[] { "Shop", "MiniGame", "WinPanel", "LoosePanel", "RewardedVideo" }),
                $"seed {seed} went somewhere past the first run: {string.Join(", ", reached)}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The active scene by name, plus what is open over a level: a panel or the video.</summary>
    static void Record(GameFixture g, SortedSet<string> reached)
    {
        reached.Add(g.Runtime.Scenes.Active.Name);
        // With any other ad service, or none, the pattern does not match and nothing is noted.
        if (PlatformServices.Ads is SimulatedAdMediationService { Overlay: not null }) reached.Add("RewardedVideo");
        var gm = GameManager.Instance;
        // Around a scene change the instance can be missing, dead or still that of the scene just
        // left, and its panels would then be noted for the wrong scene.
        if (gm == null || !gm.IsAlive || gm.SceneObject.Scene != g.Runtime.Scenes.Active) return;
        if (gm.WinPanelView != null && gm.WinPanelView.SceneObject.ActiveSelf) reached.Add("WinPanel");
        if (gm.LoosePanelView != null && gm.LoosePanelView.SceneObject.ActiveSelf) reached.Add("LoosePanel");
    }
}

/// <summary>
/// A subclass gives only the seed; the inherited test runs once in each.
/// </summary>
public sealed class MonkeySoak1 : MonkeySoak { protected override int Seed => 1; }
public sealed class MonkeySoak7 : MonkeySoak { protected override int Seed => 7; }
public sealed class MonkeySoak42 : MonkeySoak { protected override int Seed => 42; }
public sealed class MonkeySoak2024 : MonkeySoak { protected override int Seed => 2024; }
public sealed class MonkeySoak5 : MonkeySoak { protected override int Seed => 5; }
public sealed class MonkeySoak99 : MonkeySoak { protected override int Seed => 99; }
public sealed class MonkeySoak314 : MonkeySoak { protected override int Seed => 314; }
public sealed class MonkeySoak65535 : MonkeySoak { protected override int Seed => 65535; }

/// <summary>What every stored progress must satisfy, whatever was played.</summary>
static class StoreInvariants
{
    /// <summary>
    /// Reads the store without changing it, so it can be called in the middle of a game. The text
    /// in when goes into the messages, to tell which seed and frame failed.
    /// </summary>
    public static void AssertSane(PreferenceStore store, string when)
    {
        int level = store.GetInt("current_level", 1);
        int balance = store.GetInt("current_score");
        Assert.True(level >= 1, $"{when}: stored level {level}");
        Assert.True(balance >= 0, $"{when}: stored balance {balance}");
        int feature = store.GetInt(GameConstants.PreferenceKeys.ADDITONAL_BLOCKS_FEATURE_LEVEL);
        Assert.True(feature is >= 0 and <= 5, $"{when}: stored feature level {feature}");
        foreach (var type in new[] { tivrol.ItemType.Character, tivrol.ItemType.Block })
        {
            string unlocked = store.GetString(GameConstants.GetUnlockedStringByType(type));
            int selected = store.GetInt(GameConstants.GetSelectedStringByType(type));
            int count = ShopCatalog.Count(type);
            Assert.True(selected >= 0 && selected < count, $"{when}: selected {type} {selected} of {count}");
            if (unlocked == "") { Assert.Equal(0, selected); continue; } // the shop was never opened
            // Names are joined by '+', with item 0 first, none twice and each known to the
            // catalog. A list holding items 0 and 3 allows 0 or 3 as the selected one, but not 1.
            var names = unlocked.Split('+');
            Assert.True(names[0] == ShopCatalog.NameOf(type, 0), $"{when}: unlocked {type} list \"{unlocked}\" does not begin with the free one");
            Assert.Equal(names.Length, names.Distinct().Count());
            for (int i = 0; i < names.Length; i++)
                Assert.True(Array.Exists(Enumerable.Range(0, count).ToArray(), k => ShopCatalog.NameOf(type, k) == names[i]), $"{when}: unlocked {type} \"{names[i]}\" is not in the shop");
            Assert.Contains(ShopCatalog.NameOf(type, selected), names);
        }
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
            // This seed is the starting progress, not the monkey's number. It is flushed before
            // the copy, so both folders begin with the same bytes.
            var seed = PreferenceStore.Open(a);
            seed.SetInt("current_level", 3);
            seed.Flush();
            Directory.CreateDirectory(b);
            File.Copy(Path.Combine(a, PreferenceStore.FileName), Path.Combine(b, PreferenceStore.FileName));

            // Each play has its own folder, so the second does not start from the progress the
            // first one left.
            string first = Play(a), second = Play(b);
            // Two empty outputs would be equal as well; this line shows that a run was reported
            // and that the seeded level was used.
            Assert.Contains("run 1: level 3 ", first);
            Assert.Equal(first, second);
            Assert.Equal(File.ReadAllBytes(Path.Combine(a, PreferenceStore.FileName)), File.ReadAllBytes(Path.Combine(b, PreferenceStore.FileName)));
        }
        finally
        {
            Directory.Delete(a, true);
            // Folder b is made only after the store in a is written, so an earlier failure leaves
            // nothing here to delete.
            if (Directory.Exists(b)) Directory.Delete(b, true);
        }

        // Output and errors share one writer, so an error in only one of the plays shows up as a
        // difference. The shutdown runs before the caller compares the stored files.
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

/// <summary>
/// The monkey set down on each screen of the game finds a control of that screen and presses it, so that
/// a long soak visits every screen and not only those a winning run passes through.
/// </summary>
public class MonkeyReachTests
{
    /// <summary>
    /// The first value is either a state the test brings about in a level or the name of a scene.
    /// "idle" comes three times because three owners are looked for on that screen.
    /// </summary>
    public static TheoryData<string, string> Screens => new()
    {
        // where the game is put, the object whose buttons count as that screen's
        { "idle", "SettingsMenu" },
        { "idle", "AdditionalBlocksPanel" },
        { "idle", "OfflineRewardsPanel" },
        { "won", "WinPanel" },
        { "lost", "LoosePanel" },
        { "video", "RewardedVideoOverlay" },
        { "Shop", "Canvas" },
        { "MiniGame", "Canvas" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_monkey_presses_a_control_of_every_screen(string screen, string owner)
    {
        using var g = new GameFixture(start: false);
        bool scene = screen is "Shop" or "MiniGame";
        // The shop and the prize game start straight in their own scene; the other rows start in
        // scene 0 and are moved on by the calls below.
        g.Driver.Start(g.Scenes, scene ? GameSetup.ResolveScene(g.Session, g.Scenes, screen) : 0);
        g.Driver.Step(2);
        if (!scene)
        {
            Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 600), "the level is ready");
            // "idle" has no case: a level that is ready for input is already there.
            switch (screen)
            {
                case "won":
                    g.Manager.gameStart();
                    g.Manager.gameWin(2);
                    Assert.True(g.Driver.StepUntil(() => g.Manager.WinPanelView.ReadyForInput, 600));
                    break;
                case "lost":
                    g.Manager.gameStart();
                    g.Manager.gameloose();
                    Assert.True(g.Driver.StepUntil(() => g.Manager.LoosePanelView.ReadyForInput, 600));
                    break;
                case "video":
                    // The reward does nothing, since only the overlay and its buttons matter here.
                    AdMediationHandler.Instance.ShowRewardedAd(() => { });
                    g.Driver.Step();
                    Assert.NotNull(((SimulatedAdMediationService)PlatformServices.AdsOf(g.Session)).Overlay);
                    break;
            }
        }

        var pressed = new List<string>();
        var all = new List<string>();
        // Subscribed after the screen is set up, so only presses made by the monkey are counted.
        // The list of all presses serves the failure message.
        g.Runtime.Ui.Clicked += b =>
        {
            all.Add(b.SceneObject.Transform.Parent?.SceneObject.Name + "/" + b.SceneObject.Name);
            // Walks up from the button through its parents, so a button at any depth under the
            // owner counts, and so does the owner itself.
            for (var t = b.SceneObject.Transform; t != null; t = t.Parent)
                if (t.SceneObject.Name == owner) { pressed.Add(b.SceneObject.Name); return; }
        };
        g.Options.MonkeySeed = 3;
        g.Runtime.InputSource = GameSetup.CreatePlayer(g.Runtime, g.Options);
        // The wait ends with the first matching press; the whole 120,000 frames, about 33 minutes
        // of play, are used only when the test fails.
        Assert.True(g.Driver.StepUntil(() => pressed.Count > 0, 120_000), $"the monkey pressed nothing of {owner} on the {screen} screen: {string.Join(", ", all)}");
    }
}
