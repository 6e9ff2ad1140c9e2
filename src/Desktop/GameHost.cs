using Stackrun.Game;

namespace Stackrun.Desktop;

/// <summary>
/// What the window and the headless loop share: the runtime, the game's scenes (or the demo while the
/// game has none), the built-in player, and when to stop.
/// </summary>
public sealed class GameHost
{
    public Runtime Runtime { get; }
    public LaunchOptions Options { get; }
    public IGamePlayer Player { get; private set; }
    public bool ShowingDemo { get; private set; }
    public int FramesRun { get; private set; }

    readonly GameOptions gameOptions;
    readonly SceneList scenes;

    GameHost(LaunchOptions options, Runtime runtime, GameOptions gameOptions, SceneList scenes)
    {
        Options = options; Runtime = runtime; this.gameOptions = gameOptions; this.scenes = scenes;
    }

    /// <summary>Makes the runtime and installs the game; the screen is sized by the caller before <see cref="Start"/>.</summary>
    public static GameHost Create(LaunchOptions options)
    {
        var runtime = new Runtime(options.DataDir ?? LaunchOptions.DefaultDataDir);
        var gameOptions = new GameOptions
        {
            AdsReady = options.AdsReady,
            Autoplay = options.Autoplay,
            Runs = options.Runs,
            MonkeySeed = options.MonkeySeed,
            Seed = options.Seed,
            Out = Console.Out,
        };
        var scenes = GameSetup.Install(runtime, gameOptions);
        return new GameHost(options, runtime, gameOptions, scenes);
    }

    /// <summary>The sentence to show if --scene names no scene, else null; asked before a window opens.</summary>
    public string CheckScene()
    {
        if (Options.Scene == null || GameSetup.ResolveScene(scenes, Options.Scene) >= 0) return null;
        if (string.Equals(Options.Scene, DemoScene.Name, StringComparison.OrdinalIgnoreCase)) return null;
        return $"there is no scene '{Options.Scene}' (scenes: {SceneNames()})";
    }

    /// <summary>Opens the first scene; null when that worked, else the sentence to show.</summary>
    public string Start()
    {
        var sceneError = CheckScene();
        if (sceneError != null) return sceneError;
        int first = 0;
        bool demo = false;
        if (Options.Scene != null)
        {
            first = GameSetup.ResolveScene(scenes, Options.Scene);
            demo = first < 0; // CheckScene let only the demo's name through
        }

        if (!demo)
        {
            Runtime.Start(scenes, first);
            // The game's scene list is still a placeholder while its levels are being built.
            demo = Runtime.Scenes.Active.RootObjects.Count == 0 && Runtime.Scenes.Persistent.RootObjects.Count == 0;
            if (demo) Runtime.Log.Info("The game's scenes are empty in this build; showing the demo scene.");
        }
        if (demo)
        {
            Runtime.Start(DemoScene.List(), 0);
            ShowingDemo = true;
        }

        if (Options.Autoplay || Options.MonkeySeed != null)
        {
            Player = GameSetup.CreatePlayer(Runtime, gameOptions);
            if (Player == null) return "the built-in player (--autoplay, --monkey) is not part of this build yet";
            Runtime.InputSource = Player;
        }
        return null;
    }

    string SceneNames()
    {
        var names = new List<string>();
        for (int i = 0; i < scenes.Count; i++) names.Add($"{i} {scenes.NameOf(i)}");
        names.Add(DemoScene.Name);
        return string.Join(", ", names);
    }

    /// <summary>Steps one frame.</summary>
    public void Frame(float dt)
    {
        if (Options.MonkeySeed == null) Runtime.Frame(dt);
        else MonkeyFrame(dt);
        FramesRun++;
    }

    // The monkey is there to find faults: one that throws is printed with its stack and counted, and
    // play goes on from the next frame, so that one run can find several.
    readonly HashSet<string> scenesSeen = new(StringComparer.Ordinal);
    public int Exceptions { get; private set; }

    void MonkeyFrame(float dt)
    {
        try { Runtime.Frame(dt); }
        catch (Exception e)
        {
            Exceptions++;
            Runtime.Log.Error($"monkey: frame {FramesRun + 1} threw {e}");
        }
        scenesSeen.Add(Runtime.Scenes.Active.Name ?? "");
    }

    /// <summary>"monkey: frames N scenes S exceptions E": S distinct scenes were active.</summary>
    public string MonkeySummary => $"monkey: frames {FramesRun} scenes {scenesSeen.Count} exceptions {Exceptions}";

    /// <summary>True once the asked frames have run or the player has finished its runs.</summary>
    public bool Done => (Options.Frames > 0 && FramesRun >= Options.Frames) || (Player != null && Player.Finished);

    /// <summary>True when the frame about to run is the last one asked for.</summary>
    public bool NextFrameIsLast => Options.Frames > 0 && FramesRun + 1 >= Options.Frames;

    public void Shutdown() => Runtime.Shutdown();
}
