using Stackrun.Desktop.Replay;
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
        var replay = options.ReplayData;
        string replayDir = null;
        if (replay != null)
        {
            // The replay's progress goes into a folder of its own, never over the player's store.
            if (options.DataDir == null) options.DataDir = replayDir = Path.Combine(Path.GetTempPath(), "stackrun-replay-" + Guid.NewGuid().ToString("N"));
            options.Seed = replay.Seed;
            options.AdsReady = replay.AdsReady;
            options.Scene = replay.Scene;
        }
        var runtime = new Runtime(options.DataDir ?? LaunchOptions.DefaultDataDir);
        if (replay != null)
        {
            foreach (var kv in replay.Ints) runtime.Store.SetInt(kv.Key, kv.Value);
            foreach (var kv in replay.Strings) runtime.Store.SetString(kv.Key, kv.Value);
        }
        var gameOptions = new GameOptions
        {
            AdsReady = options.AdsReady,
            Autoplay = options.Autoplay,
            Runs = options.Runs,
            MonkeySeed = options.MonkeySeed,
            Seed = options.Seed,
            Out = Console.Out,
        };
        ReplayFile.Writer recorder = null;
        string recordError = null;
        if (options.Record != null)
        {
            // The seed is fixed before the game is set up, so that the file can name it.
            gameOptions.Seed ??= options.MonkeySeed ?? Environment.TickCount;
            try { recorder = new ReplayFile.Writer(options.Record, GameSetup.Version, gameOptions.Seed.Value, options.AdsReady, options.Scene, runtime.Store); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                recordError = $"the replay {options.Record} cannot be written ({e.Message.TrimEnd('.')})";
            }
        }
        var scenes = GameSetup.Install(runtime, gameOptions);
        return new GameHost(options, runtime, gameOptions, scenes) { recorder = recorder, replayDir = replayDir, recordError = recordError };
    }

    ReplayFile.Writer recorder;
    ReplayInput replayInput;
    string replayDir;
    string recordError;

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
        if (recordError != null) return recordError;
        var sceneError = CheckScene();
        if (sceneError != null) return sceneError;
        int first = 0;
        bool demo = false;
        if (Options.Scene != null)
        {
            first = GameSetup.ResolveScene(scenes, Options.Scene);
            demo = first < 0; // CheckScene let only the demo's name through
        }

        if (Options.ReplayData is { Frames.Count: > 0 } replay)
        {
            replayInput = new ReplayInput(replay);
            Runtime.Screen.Resize(replay.Frames[0].Width, replay.Frames[0].Height);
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
        if (Options.ReplayData != null)
        {
            replayInput ??= new ReplayInput(Options.ReplayData);
            Runtime.InputSource = replayInput;
        }
        // Run lines for a game the built-in players do not report.
        if (Player == null && (recorder != null || replayInput != null)) GameSetup.ReportRuns(Runtime, Console.Out);
        if (recorder != null) Runtime.InputSource = new RecordingInput(Runtime.InputSource, recorder, Runtime);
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
        if (replayInput != null) dt = replayInput.NextFrameTime;
        Runtime.Frame(dt);
        FramesRun++;
    }

    /// <summary>True once the asked frames have run or the player has finished its runs.</summary>
    public bool Done => (Options.Frames > 0 && FramesRun >= Options.Frames) || (Player != null && Player.Finished) || (replayInput != null && replayInput.Finished);

    /// <summary>True when the frame about to run is the last one asked for.</summary>
    public bool NextFrameIsLast => Options.Frames > 0 && FramesRun + 1 >= Options.Frames;

    public void Shutdown()
    {
        recorder?.Dispose();
        Runtime.Shutdown();
        if (replayDir != null)
        {
            try { Directory.Delete(replayDir, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a temporary folder; the system clears it
        }
    }
}
