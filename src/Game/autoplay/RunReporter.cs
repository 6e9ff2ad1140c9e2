using System.Globalization;
using UI.EndGamePanels;

namespace Stackrun.Game.Autoplay;

/// <summary>
/// Watches the level flow from outside and writes one line per finished run:
/// "run N: level L scene S won|lost multiplier M coins C frames F".
/// </summary>
sealed class RunReporter
{
    readonly Runtime runtime;
    readonly TextWriter output;
    GameManager watched;
    bool running, awaitingPanel;
    int level, scene, startFrame, endFrame;
    readonly char[] line = new char[160];
    int length;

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

    public int RunsFinished { get; private set; }

    public RunReporter(Runtime runtime, TextWriter output) { this.runtime = runtime; this.output = output; }

    /// <summary>The live game manager of the active level scene, or null (first scene, mini-game, shop).</summary>
    public GameManager Manager
    {
        get
        {
            var gm = GameManager.Instance;
            if (gm == null || !gm.IsAlive || gm.Runtime != runtime || gm.SceneObject.Scene != runtime.Scenes.Active) return null;
            return gm.ingame == null ? null : gm;
        }
    }

    /// <summary>Call once per frame, before the frame runs.</summary>
    public void Observe()
    {
        var gm = Manager;
        if (gm != watched) { watched = gm; running = false; awaitingPanel = false; }
        if (gm == null) return;
        int frame = runtime.Time.FrameCount;
        if (!running && !awaitingPanel && gm.RunInProgress)
        {
            running = true;
            level = SceneLevel.CurrentLevel;
            scene = runtime.Scenes.ActiveIndex;
            startFrame = frame;
        }
        else if (running && !gm.RunInProgress)
        {
            running = false;
            awaitingPanel = true;
            endFrame = frame;
        }
        if (!awaitingPanel) return;
        WinPanel win = gm.WinPanelView;
        LoosePanel lose = gm.LoosePanelView;
        bool won = win != null && win.SceneObject.ActiveSelf;
        bool lost = lose != null && lose.SceneObject.ActiveSelf;
        if (!won && !lost) return;
        awaitingPanel = false;
        RunsFinished++;
        // The factor the run's coins were paid with (the finish step's number); 0 for a lost run.
        int multiplier = won ? win.Multiplier + 1 : 0;
        // Put together by hand in a buffer of our own and written as characters, so that a finished run
        // makes no garbage (formatting through an interpolated span now and then did, under load).
        length = 0;
        Append("run "); Append(RunsFinished);
        Append(": level "); Append(level);
        Append(" scene "); Append(scene);
        Append(won ? " won" : " lost");
        Append(" multiplier "); Append(multiplier);
        Append(" coins "); Append(gm.currentScore);
        Append(" frames "); Append(endFrame - startFrame);
        output.Write(line, 0, length);
        output.WriteLine();
        output.Flush();
    }
}
