using Stackrun.Desktop.Replay;
using Stackrun.Game;

namespace Stackrun.Desktop;

/// <summary>
/// What the window and the headless loop share: the runtime, the game's scenes, the built-in player,
/// and when to stop.
/// </summary>
public sealed class GameHost
{
    /// <summary>The --scene name of a frame with a camera and nothing else: the floor of the renderer's cost.</summary>
    public const string EmptySceneName = "empty";

    public Runtime Runtime { get; }
    public LaunchOptions Options { get; }
    public IGamePlayer Player { get; private set; }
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
        // Headless and fixed-step frames are not paced by the wall, so the game's timed waits count frame time.
        if (options.Headless || options.FixedStep) runtime.MainThread.FollowsFrames = true;
        var scenes = GameSetup.Install(runtime, gameOptions);
        return new GameHost(options, runtime, gameOptions, scenes) { recorder = recorder, replayDir = replayDir, recordError = recordError };
    }

    bool OpensEmptyScene => string.Equals(Options.Scene, EmptySceneName, StringComparison.OrdinalIgnoreCase);

    ReplayFile.Writer recorder;
    ReplayInput replayInput;
    string replayDir;
    string recordError;

    /// <summary>The sentence to show if --scene names no scene, else null; asked before a window opens.</summary>
    public string CheckScene()
    {
        if (Options.Scene == null || OpensEmptyScene || GameSetup.ResolveScene(scenes, Options.Scene) >= 0) return null;
        return $"there is no scene '{Options.Scene}' (scenes: {SceneNames()})";
    }

    /// <summary>Opens the first scene; null when that worked, else the sentence to show.</summary>
    public string Start()
    {
        if (recordError != null) return recordError;
        var sceneError = CheckScene();
        if (sceneError != null) return sceneError;
        if (OpensEmptyScene)
        {
            if (Options.Autoplay || Options.MonkeySeed != null) return $"the scene '{EmptySceneName}' has nothing to play";
            Runtime.Start(EmptyScene(), 0);
            return null;
        }

        if (Options.ReplayData is { Frames.Count: > 0 } replay)
        {
            replayInput = new ReplayInput(replay);
            Runtime.Screen.Resize(replay.Frames[0].Width, replay.Frames[0].Height);
        }

        Runtime.Start(scenes, Options.Scene != null ? GameSetup.ResolveScene(scenes, Options.Scene) : 0);
        if (Options.Autoplay || Options.MonkeySeed != null)
        {
            Player = GameSetup.CreatePlayer(Runtime, gameOptions);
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

    /// <summary>
    /// A camera with nothing to look at under a sky of one colour, which the clear alone paints: the
    /// least a frame costs on this machine, the measure for what a drawn frame costs.
    /// </summary>
    static SceneList EmptyScene() => new SceneList().Add(EmptySceneName, _ =>
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new System.Numerics.Vector3(0, 9.5f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.SkyTop = camera.SkyBottom = Stackrun.Engine.Maths.Color.Hex("#7EC8F2");
    });

    string SceneNames()
    {
        var names = new List<string>();
        for (int i = 0; i < scenes.Count; i++) names.Add($"{i} {scenes.NameOf(i)}");
        names.Add(EmptySceneName);
        return string.Join(", ", names);
    }

    /// <summary>Steps one frame.</summary>
    public void Frame(float dt)
    {
        if (replayInput != null) dt = replayInput.NextFrameTime;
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

    /// <summary>
    /// True once the asked frames have run, or the player has finished its runs and what the last end
    /// brought on screen has come to rest (so that a last screenshot shows the settled panel).
    /// </summary>
    public bool Done => (Options.Frames > 0 && FramesRun >= Options.Frames) || (Player != null && Player.Finished && Settled()) || (replayInput != null && replayInput.Finished);

    /// <summary>Longest wait for the screen to come to rest once the player is done, in frames.</summary>
    public const int MaxSettleFrames = 300;
    int finishedAt = -1;

    bool Settled()
    {
        if (finishedAt < 0) finishedAt = FramesRun;
        return Runtime.Tweens.Count == 0 || FramesRun - finishedAt >= MaxSettleFrames;
    }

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
