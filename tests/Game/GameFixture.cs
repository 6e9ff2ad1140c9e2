using Stackrun.Game.Platform;
using System.Numerics;
using Stackrun.Game;

namespace Stackrun.Tests.Game;

/// <summary>The whole game headless: installed as the executable does, started at scene 0.</summary>
public class GameFixture : IDisposable
{
    public readonly HeadlessDriver Driver;
    public readonly StringWriter Out = new();
    public readonly StringWriter Errors = new();
    public readonly GameOptions Options;
    public readonly SceneList Scenes;

    public Runtime Runtime => Driver.Runtime;
    public PreferenceStore Store => Runtime.Store;

    public GameFixture(string dataDir = null, bool adsReady = true, Action<PreferenceStore> seed = null, bool start = true, int? gameSeed = null, params string[] levels)
    {
        Driver = new HeadlessDriver(dataDir);
        seed?.Invoke(Driver.Runtime.Store);
        Options = new GameOptions { AdsReady = adsReady, Out = Out, Errors = Errors, Seed = gameSeed };
        if (levels.Length > 0)
        {
            Options.LevelFiles = new();
            for (int i = 0; i < levels.Length; i++) Options.LevelFiles.Add(($"test{i}.json", levels[i]));
        }
        Scenes = GameSetup.Install(Driver.Runtime, Options);
        if (start) { Driver.Start(Scenes); Driver.Step(2); }
    }

    /// <summary>This game's session; reached through the runtime, not the thread, so it is always this test's.</summary>
    public GameSession Session => GameSession.Of(Runtime);
    public GameManager Manager => Session.Manager.Value;
    public CharactereController Runner => Session.Runner.Value;

    public void TapPlay()
    {
        Assert.True(Driver.Tap(Driver.FindButton("PlayButton")), "the play button takes the tap");
    }

    /// <summary>The player watches the open rewarded video to the end; its reward is handed over a frame later.</summary>
    public void WatchVideoToTheEnd()
    {
        var ads = (SimulatedAdMediationService)PlatformServices.AdsOf(Session);
        Assert.NotNull(ads.Overlay);
        Assert.True(Driver.StepUntil(() => ads.Overlay == null, 600), "the video ends");
        Assert.True(ads.LastReward.Wait(5000), "the reward is raised");
        Driver.Step(2);
    }

    public virtual void Dispose()
    {
        Runtime.Shutdown();
    }
}
