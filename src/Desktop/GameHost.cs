using Stackrun.Desktop;
using Stackrun.Desktop.Drawing;
using Stackrun.Desktop.Sounds;
using Stackrun.Desktop.Window;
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
    /// <summary>The log's first line: which build is running, and where.</summary>
    static string StartLine =>
        $"{Program.VersionLine} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription})";

    /// <summary>
    /// A replay's seed, offer of videos and first scene, and a data folder of its own when none was
    /// given; nothing for a game that is not a replay. Done again by <see cref="Create"/>, to the same effect.
    /// </summary>
    public static void TakeReplaySettings(LaunchOptions options)
    {
        var replay = options.ReplayData;
        if (replay == null) return;
        // The replay's progress goes into a folder of its own, never over the player's store.
        if (options.DataDir == null)
        {
            var (dir, folderLock) = DataFolderLock.NewReplayFolder();
            options.DataDir = options.TemporaryDataDir = dir;
            options.FolderLock = folderLock;
        }
        options.Seed = replay.Seed;
        options.AdsReady = replay.AdsReady;
        options.Scene = replay.Scene;
    }

    /// <summary>The folder the game keeps its progress, log and window in; null for the editor, which keeps them in memory.</summary>
    public static string DataDirFor(LaunchOptions options) => options.Edit != null ? null : options.DataDir ?? LaunchOptions.DefaultDataDir;

    public static GameHost Create(LaunchOptions options)
    {
        TakeReplaySettings(options);
        var replay = options.ReplayData;
        string replayDir = replay != null ? options.TemporaryDataDir : null;
        var runtime = new Runtime(DataDirFor(options), logFirstLine: StartLine);
        ConsoleGuard.ReportTo(runtime.Log.Info);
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
            ChooseLevel = options.ChooseLevel,
            Date = options.Date,
        };
        ReplayFile.Writer recorder = null;
        string recordError = null;
        if (options.Record != null)
        {
            // The seed is fixed before the game is set up, so that the file can name it.
            gameOptions.Seed ??= options.MonkeySeed ?? Environment.TickCount;
            try
            {
                recorder = new ReplayFile.Writer(options.Record, GameSetup.Version, gameOptions.Seed.Value, options.AdsReady, options.Scene, runtime.Store);
                // Said once, when it happens; the game plays on without the recording.
                recorder.Failed += sentence => Console.Error.WriteLine($"Stackrun: {sentence}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                recordError = $"the replay {TerminalText.Escape(options.Record, 200)} cannot be written ({TerminalText.Escape(e.Message.TrimEnd('.'), 200)})";
            }
        }
        // Headless and fixed-step frames are not paced by the wall, so the game's timed waits count frame time.
        if (options.Headless || options.FixedStep) runtime.MainThread.FollowsFrames = true;
        int firstScene = -1;
        SceneList scenes;
        if (options.Edit != null) (scenes, firstScene) = GameSetup.InstallEditor(runtime, gameOptions, options.Edit, TerminalText.Escape(Path.GetFileName(options.Edit), 80));
        else scenes = GameSetup.Install(runtime, gameOptions);
        return new GameHost(options, runtime, gameOptions, scenes) { recorder = recorder, replayDir = replayDir, recordError = recordError, editorScene = firstScene };
    }

    bool OpensEmptyScene => string.Equals(Options.Scene, EmptySceneName, StringComparison.OrdinalIgnoreCase);

    ReplayFile.Writer recorder;
    ReplayInput replayInput;
    int editorScene = -1;
    string replayDir;
    string recordError;

    /// <summary>The sentence to show if --scene names no scene, else null; asked before a window opens.</summary>
    public string CheckScene()
    {
        if (Options.Scene == null || OpensEmptyScene || GameSetup.FindScene(scenes, Options.Scene) >= 0) return null;
        return $"there is no scene '{TerminalText.Escape(Options.Scene)}' (scenes: {SceneNames()})";
    }

    /// <summary>Opens the first scene; null when that worked, else the sentence to show.</summary>
    public string Start()
    {
        if (recordError != null) return recordError;
        var sceneError = CheckScene();
        if (sceneError != null) return sceneError;
        if (Options.ReplayData is { } replay)
        {
            replayInput = new ReplayInput(replay);
            if (replay.Frames.Count > 0) Runtime.Screen.Resize(replay.Frames[0].Width, replay.Frames[0].Height);
        }
        if (OpensEmptyScene)
        {
            if (Options.Autoplay || Options.MonkeySeed != null) return $"the scene '{EmptySceneName}' has nothing to play";
            Runtime.Start(EmptyScene(), 0);
            // A replay of the empty scene ends with its frames like any other.
            if (replayInput != null) Runtime.InputSource = replayInput;
            return null;
        }

        Runtime.Start(scenes, editorScene >= 0 ? editorScene : Options.Scene != null ? GameSetup.ResolveScene(GameSession.Of(Runtime), scenes, Options.Scene) : 0);
        if (Options.Autoplay || Options.MonkeySeed != null)
        {
            Player = GameSetup.CreatePlayer(Runtime, gameOptions);
            Runtime.InputSource = Player;
        }
        if (replayInput != null) Runtime.InputSource = replayInput;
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
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainTag };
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

    /// <summary>"monkey: frames N scenes S runs R exceptions E": S distinct scenes were active, R runs finished.</summary>
    public string MonkeySummary => $"monkey: frames {FramesRun} scenes {scenesSeen.Count} runs {Player?.RunsFinished ?? 0} exceptions {Exceptions}";

    /// <summary>True when a recording was asked for and could not be kept.</summary>
    public bool RecordingFailed => recorder?.Failure != null;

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
        try { recorder?.Dispose(); }
        finally
        {
            Runtime.Shutdown();
            Options.FolderLock?.Dispose();
            if (replayDir != null)
            {
                try { Directory.Delete(replayDir, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the next start clears it
            }
        }
    }
}
