using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>
/// What the editor keeps while its scenes come and go: the level being made, the tool in hand, what is
/// selected, where the view stands on the road, and the last check. A try run and the way back find
/// the editor as it was.
/// </summary>
sealed class LevelEditor
{
    public readonly LevelDraft Draft;
    public readonly RoadPath Road = new();
    public PieceKind Tool = PieceKind.Wall;
    public PieceRef? Selected;
    /// <summary>The stretch last pointed at on empty road: the one "longer" and "shorter" change.</summary>
    public int Stretch;
    /// <summary>Distance along the whole road at the middle of the view.</summary>
    public float Scroll = 30f;
    /// <summary>Seen from higher up: the view takes in more of the road.</summary>
    public bool Far;
    /// <summary>A sentence for the player (a change refused, a save that failed), shown for a while.</summary>
    public string Notice;
    public float NoticeUntil;

    /// <summary>Scenes: the level played from the editor, and the editor itself.</summary>
    public int TryScene, EditorScene;
    /// <summary>Where the try run starts: a stretch and a distance along it (0, 0 is the start).</summary>
    public int TryStretch;
    public float TryAlong;

    // The check runs on a worker with a runtime of its own; the frame picks its result up.
    LevelCheckResult checkResult;
    int checkDone;
    public bool Checking { get; private set; }
    public bool HasCheck { get; private set; }
    public LevelCheckResult CheckResult => checkResult;
    /// <summary>The level's text the shown check was made of; a check of an older text is marked as such.</summary>
    public string CheckedText { get; private set; }

    public LevelEditor(LevelDraft draft)
    {
        Draft = draft;
        Road.Lay(draft.Level);
    }

    /// <summary>Starts a check of the level as it is now; its two lines show once it is done.</summary>
    public void StartCheck()
    {
        if (Checking) return;
        Checking = true;
        string text = Draft.Text, shown = Draft.Shown;
        CheckedText = text;
        var worker = new Thread(() =>
        {
            checkResult = LevelCheck.Play(shown, text);
            Interlocked.Exchange(ref checkDone, 1);
        }) { IsBackground = true, Name = "Level check" };
        worker.Start();
    }

    /// <summary>True in the frame a check's result arrives.</summary>
    public bool TakeCheck()
    {
        if (Interlocked.Exchange(ref checkDone, 0) == 0) return false;
        Checking = false;
        HasCheck = true;
        return true;
    }

    public void Say(string sentence, float now, float seconds = 4f)
    {
        Notice = sentence;
        NoticeUntil = now + seconds;
    }
}
