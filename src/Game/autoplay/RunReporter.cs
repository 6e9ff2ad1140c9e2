using System.Globalization;

namespace Stackrun.Game.Autoplay;

/// <summary>
/// Listens to the game session's run events and writes one line per finished run:
/// "run N: level L scene S won|lost multiplier M coins C frames F". The line goes out at the end of the
/// frame, once the store holds what the run brought (the reward, the next level): whoever reads it and
/// stops the game then finds it stored.
/// </summary>
sealed class RunReporter
{
    readonly Runtime runtime;
    readonly GameSession session;
    readonly TextWriter output;
    int level, scene, startFrame;
    bool running;
    readonly char[] line = new char[160];
    int length;
    bool linePending;

    public int RunsFinished { get; private set; }

    public RunReporter(Runtime runtime, TextWriter output)
    {
        this.runtime = runtime;
        this.output = output;
        session = GameSession.Of(runtime);
        // The session outlives every scene, so one subscription hears every run.
        session.RunStarted += OnRunStarted;
        session.RunEnded += OnRunEnded;
        runtime.FrameStored += WritePendingLine;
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
        level = session.Play.ShownLevel(session.Progress);
        scene = runtime.Scenes.ActiveIndex;
        startFrame = runtime.Time.FrameCount;
    }

    void OnRunEnded(GameManager gm, RunResult result)
    {
        if (!running) return;
        running = false;
        WritePendingLine(); // a line not yet out (two ends in one frame) goes before the next is made
        RunsFinished++;
        // Put together by hand in a buffer of our own and written as characters, so that a finished run
        // makes no garbage (formatting through an interpolated span now and then did, under load).
        length = 0;
        Append("run "); Append(RunsFinished);
        Append(": level "); Append(level);
        Append(" scene "); Append(scene);
        Append(result.Won ? " won" : " lost");
        Append(" multiplier "); Append(result.Multiplier);
        Append(" coins "); Append(result.Coins);
        Append(" frames "); Append(runtime.Time.FrameCount - startFrame);
        linePending = true;
    }

    void WritePendingLine()
    {
        if (!linePending) return;
        linePending = false;
        output.Write(line, 0, length);
        output.WriteLine();
        output.Flush();
    }

    void Append(string text)
    {
        text.AsSpan().CopyTo(line.AsSpan(length));
        length += text.Length;
    }

    void Append(int n)
    {
        n.TryFormat(line.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }
}
