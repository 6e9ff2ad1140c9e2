using Stackrun.Game.Platform;
using Stackrun.Game.Autoplay;
using Stackrun.Game.Content;
using Stackrun.Game.Levels;

namespace Stackrun.Game;

/// <summary>How the executable wants the game set up.</summary>
public sealed class GameOptions
{
    /// <summary>Whether the simulated ad service has a rewarded video to show.</summary>
    public bool AdsReady = true;
    /// <summary>With autoplay: stop after this many finished runs (0 = no limit).</summary>
    public int Runs;
    /// <summary>Random presses and drags with this seed, when set.</summary>
    public int? MonkeySeed;
    /// <summary>Seed of the game's one random source; without it the monkey's seed, else the clock.</summary>
    public int? Seed;
    /// <summary>Where run lines and other player-facing output go.</summary>
    public TextWriter Out = Console.Out;
    /// <summary>Where problems a user should see go (a refused level file).</summary>
    public TextWriter Errors = Console.Error;
    /// <summary>With autoplay: the level the built-in player chooses on the levels screen before its first run (a number, or "day").</summary>
    public string ChooseLevel;
    /// <summary>The day whose level of the day is played; today (UTC) when unset.</summary>
    public DateOnly? Date;
    /// <summary>Level files to play instead of the shipped ones (tests).</summary>
    internal List<(string file, string text)> LevelFiles;
}

/// <summary>The one door from the executable into the game.</summary>
public static class GameSetup
{
    /// <summary>
    /// Registers the game's content and platform substitutes with the runtime and returns its scene list
    /// (level scenes first, then "MiniGame" and "Shop").
    /// </summary>
    public static SceneList Install(Runtime runtime, GameOptions options)
    {
        runtime.MakeCurrent();
        // A new runtime is a fresh start of the game: its session starts with nothing chosen or running.
        var session = new GameSession(runtime, options.Seed ?? options.MonkeySeed);
        PlatformServices.Install(runtime, options.AdsReady);
        var levels = options.LevelFiles != null ? LevelCatalog.FromFiles(options.LevelFiles, runtime.Log, options.Errors) : LevelCatalog.Load(runtime.Log, options.Errors);
        var content = new GameContent(levels, session);
        content.Register(runtime);
        session.Play.GroupMakers.Insert(0, UI.LevelChoices.DayLevel);
        session.Play.GroupMakers.Add(MadeHereLevels.Group);
        if (options.Date is DateOnly day) session.Play.Day = day;
        session.Play.Out = options.Out;
        return content.Scenes();
    }

    /// <summary>
    /// Paints the pictures of the first screens (the splash's logo, the level strip's cells and chest, the
    /// settings' icons) now instead of when those screens are first built: a window's start does it
    /// beside the window's opening. They are painted once per process either way.
    /// </summary>
    public static void PaintFirstPictures()
    {
        UI.SplashBuilder.Paint();
        UI.LevelStripBuilder.Paint();
        UI.SettingsMenuBuilder.Paint();
    }

    /// <summary>Every shipped level file with a short hash of it, in play order (what a replay was made with).</summary>
    public static IReadOnlyList<(string File, string Hash)> LevelFingerprints() => LevelCatalog.Fingerprints();

    /// <summary>
    /// Sets the game up as the level editor of <paramref name="path"/> (a new level when there is no such
    /// file) and returns its scenes with the index of the one to open first. The game plays on the
    /// runtime's own store, which the caller keeps in memory so that trying a level never touches progress.
    /// </summary>
    public static (SceneList scenes, int first) InstallEditor(Runtime runtime, GameOptions options, string path, string shown)
    {
        runtime.MakeCurrent();
        var session = new GameSession(runtime, options.Seed ?? options.MonkeySeed);
        PlatformServices.Install(runtime, options.AdsReady);
        var draft = Editor.LevelDraft.Open(path, shown);
        var content = new GameContent(new List<LevelData> { draft.Level }, session);
        content.Register(runtime);
        var editor = new Editor.LevelEditor(draft);
        var scenes = content.EditorScenes(editor);
        session.CurrentScene = editor.TryScene;
        return (scenes, editor.EditorScene);
    }

    /// <summary>The game's version as built (with the source revision when the build knew it).</summary>
    public static string Version =>
        typeof(GameSetup).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute a, ..]
            ? a.InformationalVersion : typeof(GameSetup).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Writes a run line for every finished run (as the built-in players do), for a game played another way.</summary>
    public static void ReportRuns(Runtime runtime, TextWriter output) => _ = new RunReporter(runtime, output);

    /// <summary>
    /// The built-in player for --autoplay / --monkey: an input source that looks at the scene and
    /// decides the pointer each frame. <see cref="IGamePlayer.Finished"/> turns true after the asked runs.
    /// </summary>
    public static IGamePlayer CreatePlayer(Runtime runtime, GameOptions options) =>
        options.MonkeySeed != null ? new MonkeyPlayer(runtime, options) : new AutoPlayer(runtime, options);

    /// <summary>Scene index for a --scene value (a name or an index), or -1 if there is none such; changes nothing.</summary>
    public static int FindScene(SceneList list, string nameOrIndex) =>
        int.TryParse(nameOrIndex, out int n) ? (n >= 0 && n < list.Count ? n : -1) : list.IndexOf(nameOrIndex);

    /// <summary>
    /// Finds the scene of a --scene value (see <see cref="FindScene"/>) and, for a level scene, jumps to it:
    /// it counts as the level scene chosen last, so it is played rather than redirected, and the stored
    /// level becomes that scene's level (written once).
    /// </summary>
    public static int ResolveScene(GameSession session, SceneList list, string nameOrIndex)
    {
        int i = FindScene(list, nameOrIndex);
        if (i >= 0 && i < list.Count - 2)
        {
            session.Play.Chosen = null;
            session.CurrentScene = i;
            // Opening a level scene is a jump to its level: the top bar, the level strip, the win panel and
            // the next level then all agree with the level that is shown.
            if (session.Progress.Level != i + 1) session.Progress.SetLevel(i + 1);
        }
        return i;
    }
}

/// <summary>A scripted player: it is the runtime's input source while it plays.</summary>
public interface IGamePlayer : IInputSource
{
    /// <summary>True once the asked number of runs has finished.</summary>
    bool Finished { get; }
    /// <summary>Finished runs so far.</summary>
    int RunsFinished { get; }
}
