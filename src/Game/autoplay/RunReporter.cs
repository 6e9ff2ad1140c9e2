namespace Stackrun.Game.Autoplay;

/// <summary>
/// Listens to the game session's run events and writes one line per finished run:
/// "run N: level L scene S won|lost multiplier M coins C frames F".
/// </summary>
sealed class RunReporter
{
    readonly Runtime runtime;
    readonly GameSession session;
    readonly TextWriter output;
    int level, scene, startFrame;
    bool running;

    public int RunsFinished { get; private set; }

    public RunReporter(Runtime runtime, TextWriter output)
    {
        this.runtime = runtime;
        this.output = output;
        session = GameSession.Of(runtime);
        // The session outlives every scene, so one subscription hears every run.
        session.RunStarted += OnRunStarted;
        session.RunEnded += OnRunEnded;
    }

    /// <summary>The live game manager of the active level scene, or null (first scene, mini-game, shop).</summary>
    public GameManager Manager
    {
        get
        {
            var gm = session.Manager.Value;
            if (gm == null || gm.SceneObject.Scene != runtime.Scenes.Active) return null;
            return gm.ingame == null ? null : gm;
        }
    }




    void OnRunStarted(GameManager gm)
    {
        running = true;
        level = runtime.Store.GetInt(StoreKeys.CurrentLevel, 1);
        scene = runtime.Scenes.ActiveIndex;
        startFrame = runtime.Time.FrameCount;
    }

    void OnRunEnded(GameManager gm, RunResult result)
    {
        if (!running) return;
        running = false;
        RunsFinished++;
        output.WriteLine($"run {RunsFinished}: level {level} scene {scene} {(result.Won ? "won" : "lost")} multiplier {result.Multiplier} coins {result.Coins} frames {runtime.Time.FrameCount - startFrame}");
        output.Flush();
    }
}
