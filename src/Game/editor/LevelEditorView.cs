/*
 * Turns pointer and key input into edits of the draft, and shows the draft as road, camera,
 * highlight and labels. Each frame Update looks for a changed file and a finished check, then
 * handles input, and only then compares the draft's version with the one on show, so whatever
 * changed the level is drawn in that same frame. Edits go through Apply to LevelDraft.Change, Undo
 * and Redo through the draft's own steps; the level on show is not altered directly. What must
 * outlast the scene is kept in Editor, while the shown fields here only tell what needs redrawing.
 */
using System.Numerics;
using Stackrun.Game.Content;
using Stackrun.Game.Levels;

namespace Stackrun.Game.Editor;

/// <summary>
/// The editor's screen: the pointer places the tool's piece on the road, drags a piece to move it or the
/// ground to scroll; the keys take away, undo, redo and play; the file is watched; the labels say what
/// the level is, whether it was saved, what the reader refused and how the last check went.
/// </summary>
sealed partial class LevelEditorView : Component
{
    /// <summary>
    /// Editor, World and the interface objects must be set before Start, which reads them straight
    /// away.
    /// </summary>
    public LevelEditor Editor;
    public EditorWorld World;
    public Camera Camera;
    public SceneObject Highlight;
    public Label Title, Status, CheckLines, FaultText;
    public SceneObject FaultPanel;
    public RectTransform Palette, Actions;
    /// <summary>
    /// Paired by index with ToolKinds: Refresh walks the buttons and reads the kind at the same
    /// place, so ToolKinds must be at least as long.
    /// </summary>
    public Button[] ToolButtons;
    public PieceKind[] ToolKinds;
    public AudioSource Click;

    /// <summary>How often the file is looked at for changes made by another program.</summary>
    public const float WatchEvery = 0.25f;
    /// <summary>Pixels the pointer moves before a press becomes a drag.</summary>
    const float DragStart = 12f;
    /// <summary>
    /// Camera heights of the two views. WorldPerPixel and PlaceCamera must choose between them in
    /// the same way, or the ground would slip under a drag.
    /// </summary>
    const float NearHeight = 34f, FarHeight = 110f;

    int shownVersion = -1;
    /// <summary>
    /// The marker differs from null, which means no fault, so the first Refresh fills the labels
    /// even when the file is good.
    /// </summary>
    string shownFault = "\0", shownNotice, shownProblem;
    bool shownChecking, shownHasCheck;
    /// <summary>
    /// Not a real kind, so the first Refresh colours the buttons.
    /// </summary>
    PieceKind shownTool = (PieceKind)(-1);
    float nextWatch;
    bool pressOnUi, dragging, pressOnRoad;
    PieceRef? grabbed;
    Vector2 pressAt, lastPointer;
    Canvas canvas;
    Vector2 laidFor;

    protected override void Start()
    {
        // Must come before LayOutColumns, which reads the canvas.
        canvas = SceneObject.GetComponent<Canvas>();
        LayOutColumns();
        World.Show(Editor.Draft.Level);
        shownVersion = Editor.Draft.Version;
        Refresh();
        PlaceCamera();
    }

    protected override void Update()
    {
        LayOutColumns();
        var draft = Editor.Draft;
        if (Time.UnscaledNow >= nextWatch)
        {
            nextWatch = Time.UnscaledNow + WatchEvery;
            // Reload notes the file's time and length before reading, so a refused file is not
            // read again at every look, only once it changes again.
            if (draft.FileChanged()) draft.Reload();
        }
        // HasCheck stays true after the first check, and a quick check can start and end between
        // two calls of Refresh; without this reset neither flag would look different and the old
        // lines would stay.
        if (Editor.TakeCheck()) shownHasCheck = false; // shows the new lines

        Keys();
        Pointer();
        if (draft.Version != shownVersion)
        {
            // The road is laid before PlaceCamera and ShowHighlight below, which take their
            // positions from it.
            Editor.Road.Lay(draft.Level);
            // An edit from outside may have shortened the list or removed the stretch the
            // selection points into.
            if (Editor.Selected is { } s && !Exists(draft.Level, s)) Editor.Selected = null;
            World.Show(draft.Level);
            shownVersion = draft.Version;
            shownFault = "\0"; // the labels too
        }
        Refresh();
        PlaceCamera();
        ShowHighlight();
    }

    /// <summary>Places the side columns for the window's shape, again whenever it changes.</summary>
    void LayOutColumns()
    {
        var r = canvas.CanvasRect;
        var size = new Vector2(r.Width, r.Height);
        // The layout is redone only for a new size; laidFor starts at zero, so the first real size
        // counts as new.
        if (size == laidFor) return;
        laidFor = size;
        var (top, scale) = EditorLayout.SideColumns(size.X, size.Y);
        var s = new Vector3(scale, scale, 1f);
        Palette.AnchoredPosition = new Vector2(EditorLayout.Margin, -top);
        Actions.AnchoredPosition = new Vector2(-EditorLayout.Margin, -top);
        Palette.Transform.LocalScale = s;
        Actions.Transform.LocalScale = s;
    }

    void Keys()
    {
        var input = Input;
        if (input.ButtonDown(InputButtons.Delete)) DeleteSelected();
        if (input.ButtonDown(InputButtons.Undo)) Undo();
        if (input.ButtonDown(InputButtons.Redo)) Redo();
        if (input.ButtonDown(InputButtons.Play)) Play(fromPointer: false);
        if (input.ButtonDown(InputButtons.PlayHere)) Play(fromPointer: true);
        float wheel = input.Wheel;
        if (wheel != 0f) ScrollBy(wheel * 4f);
    }

    /// <summary>
    /// The press decides what the gesture is about and the release carries it out; between them
    /// only the view moves.
    /// </summary>
    void Pointer()
    {
        var input = Input;
        var at = input.PointerPosition;
        if (input.PointerDown)
        {
            pressAt = lastPointer = at;
            dragging = false;
            grabbed = null;
            // Kept until the next press, so a gesture begun on a button does nothing to the road
            // even if it ends there.
            pressOnUi = Runtime.Ui.HitTest(at) != null;
            pressOnRoad = false;
            if (!pressOnUi && OnRoad(at, out int stretch, out float along, out float x))
            {
                pressOnRoad = true;
                // Set for a press on a piece as well as on empty road, so Lengthen works on the
                // stretch last pressed.
                Editor.Stretch = stretch;
                if (Pieces.Find(Editor.Draft.Level, stretch, along, x, out var piece))
                {
                    grabbed = piece;
                    Editor.Selected = piece;
                }
            }
        }
        if (pressOnUi) return;
        if (input.PointerHeld)
        {
            // Once set it stays until the release: moving 8 pixels is still a click, while moving
            // 20 and coming back is a drag.
            if (!dragging && Vector2.Distance(at, pressAt) > DragStart) dragging = true;
            // A drag that does not hold a piece moves the view along the road.
            if (dragging && grabbed == null) ScrollBy((at.Y - lastPointer.Y) * -WorldPerPixel());
            // Updated after scrolling and in each held frame, so a scroll covers just the movement
            // since the frame before.
            lastPointer = at;
        }
        if (input.PointerUp)
        {
            if (grabbed is { } piece && dragging)
            {
                // A piece let go off the road stays where it was.
                if (OnRoad(at, out int stretch, out float along, out float x)) MovePiece(piece, stretch, along, x);
            }
            else if (grabbed == null && !dragging && pressOnRoad && OnRoad(at, out int stretch, out float along, out float x))
                PlaceTool(stretch, along, x);
            else if (grabbed == null && !dragging) Editor.Selected = null;
            grabbed = null;
            dragging = false;
        }
    }

    bool OnRoad(Vector2 screen, out int stretch, out float along, out float x)
    {
        var (origin, dir) = Camera.ScreenPointToRay(screen);
        // A ray almost level with the ground has no useful meeting point, and the division below
        // would blow up.
        if (MathF.Abs(dir.Y) < 1e-4f) { stretch = -1; along = x = 0; return false; }
        // Solves origin.Y + t * dir.Y = 0.5. From height 34 straight down, t = (0.5 - 34) / -1 =
        // 33.5.
        float t = (0.5f - origin.Y) / dir.Y; // the road's top, where the pieces stand
        return Editor.Road.Find(origin + dir * t, out stretch, out along, out x);
    }

    /// <summary>
    /// The view's height on the ground divided by the window's pixels. With a field of view of 60
    /// degrees, height 34 and 720 pixels, that is 2 * 34 * 0.577 / 720, about 0.055 units a pixel.
    /// </summary>
    float WorldPerPixel()
    {
        float height = Editor.Far ? FarHeight : NearHeight;
        return 2f * height * MathF.Tan(Camera.FieldOfView * 0.5f * Mathf.Deg2Rad) / Math.Max(1, Runtime.Screen.Height);
    }

    public void ScrollBy(float units) =>
        Editor.Scroll = Math.Clamp(Editor.Scroll + units, 0f, Editor.Road.TotalLength + 20f);

    void PlaceCamera()
    {
        var p = Editor.Road.AtDistance(Editor.Scroll);
        float height = Editor.Far ? FarHeight : NearHeight;
        Camera.Transform.Position = new Vector3(p.X, height, p.Z);
        Camera.Transform.Rotation = Rotation.LookRotation(new Vector3(0, -1, 0), Vector3.UnitZ);
        // Far plane and fog move with the height. The ground straight below is only height away,
        // so it lies 30 units short of the fog in both views.
        Camera.Far = height + 60f;
        Camera.FogStart = height + 30f;
        Camera.FogEnd = height + 60f;
    }

    /// <summary>
    /// The camera looks down to 60 below zero at either height, so at -100 the highlight is out of
    /// sight without being switched off.
    /// </summary>
    static readonly Vector3 Hidden = new(0, -100, 0);

    void ShowHighlight()
    {
        var level = Editor.Draft.Level;
        if (Editor.Selected is not { } s || !Exists(level, s))
        {
            Highlight.Transform.Position = Hidden;
            return;
        }
        var (from, to, x, half) = Pieces.Span(level, s);
        var (_, dir, _) = Editor.Road.Stretches[s.Stretch];
        Highlight.Transform.Position = Editor.Road.At(s.Stretch, (from + to) / 2f, x) + new Vector3(0, 0.02f, 0);
        // Adds a rim of 0.15 on each side: three cubes with a gap of 2 span 5 units, giving a
        // plate of 5.3 by 1.3.
        float along = to - from + 0.3f, across = 2f * half + 0.3f;
        // A stretch runs along Z or along X, and the plate's two sides swap with it.
        Highlight.Transform.LocalScale = dir.Z != 0 ? new Vector3(across, 0.04f, along) : new Vector3(along, 0.04f, across);
    }

    /// <summary>
    /// Tells only that the place is filled, not that the same piece still sits there, which is why
    /// Undo and Redo drop the selection.
    /// </summary>
    static bool Exists(LevelData level, PieceRef p)
    {
        if (p.Stretch >= level.Segments.Count) return false;
        return p.Index < Pieces.CountOf(level.Segments[p.Stretch], p.Kind);
    }

    // ---- what the palette and the keys do ----

    void Apply(Action<LevelData> change, string done = null)
    {
        // Null means the change was saved or made no difference; a sentence means the level is as
        // before.
        var refused = Editor.Draft.Change(change);
        if (refused != null) Editor.Say(refused, Time.UnscaledNow, 6f);
        else if (done != null) Editor.Say(done, Time.UnscaledNow);
    }

    void PlaceTool(int stretch, float along, float x)
    {
        if (Editor.Tool == PieceKind.None) return;
        PieceRef placed = default;
        var kind = Editor.Tool;
        Apply(level => placed = Pieces.Place(level, kind, stretch, along, x));
        // The change ran on a copy. If a third wall is refused, placed has index 2 while the shown
        // stretch still holds two walls, so Exists fails and the selection stays.
        if (placed.Kind != PieceKind.None && Exists(Editor.Draft.Level, placed)) Editor.Selected = placed;
    }

    /// <summary>Places the tool's piece at the middle of the view: the keyboard's and the pad's way to place.</summary>
    public void PlaceAtView()
    {
        var p = Editor.Road.AtDistance(Editor.Scroll);
        if (Editor.Road.Find(p, out int stretch, out float along, out float x)) PlaceTool(stretch, along, x);
    }

    void MovePiece(PieceRef piece, int stretch, float along, float x)
    {
        // Pieces.Move puts the piece at the end of its list, so wall 0 of 3 comes back as index 2
        // and the selection must follow. Starting from piece covers a change held by a fault,
        // which never runs the callback.
        PieceRef moved = piece;
        Apply(level => moved = Pieces.Move(level, piece, stretch, along, x));
        Editor.Selected = Exists(Editor.Draft.Level, moved) ? moved : null;
    }

    public void DeleteSelected()
    {
        if (Editor.Selected is not { } s) return;
        Apply(level => Pieces.Remove(level, s));
        // Later pieces in the list move down one place, so the old index would name a neighbour.
        Editor.Selected = null;
    }

    public void ResizeSelected(int by)
    {
        if (Editor.Selected is not { } s) return;
        // The index does not change, so the selection holds. Magnets and speed-ups have no size:
        // the text comes out the same and no undo step is made.
        Apply(level => Pieces.Resize(level, s, by));
    }

    public void Undo()
    {
        var refused = Editor.Draft.Undo();
        if (refused != null) Editor.Say(refused, Time.UnscaledNow, 6f);
        Editor.Selected = null;
    }

    public void Redo()
    {
        var refused = Editor.Draft.Redo();
        if (refused != null) Editor.Say(refused, Time.UnscaledNow, 6f);
        Editor.Selected = null;
    }

    public void ChooseTool(PieceKind kind) => Editor.Tool = kind;

    public void Road(Action<LevelData> change) => Apply(change);

    public void Lengthen(float by)
    {
        int stretch = Editor.Stretch;
        Apply(level => RoadEdits.Lengthen(level, stretch, by));
    }

    public void ToggleFar() => Editor.Far = !Editor.Far;

    public void Check()
    {
        // Under a fault the draft holds the last good level rather than what the file says, so no
        // check is started.
        if (Editor.Draft.Fault != null) { Editor.Say(LevelDraft.HeldByFault, Time.UnscaledNow, 6f); return; }
        Editor.StartCheck();
    }

    /// <summary>Plays the level in this window, from its start or from the spot under the pointer.</summary>
    public void Play(bool fromPointer)
    {
        // Cleared first, so a run starts at the beginning when neither search below finds the
        // road.
        Editor.TryStretch = 0; Editor.TryAlong = 0f;
        if (fromPointer)
        {
            // With the pointer off the road, the middle of the view is used instead.
            if (OnRoad(Input.PointerPosition, out int stretch, out float along, out _)) { Editor.TryStretch = stretch; Editor.TryAlong = along; }
            else if (Editor.Road.Find(Editor.Road.AtDistance(Editor.Scroll), out stretch, out along, out _)) { Editor.TryStretch = stretch; Editor.TryAlong = along; }
        }
        Scenes.Load(Editor.TryScene);
    }

    // ---- labels ----

    void Refresh()
    {
        var draft = Editor.Draft;
        bool noticeLive = Editor.Notice != null && Time.UnscaledNow < Editor.NoticeUntil;
        // A notice that has run out becomes null, which differs from the shown one and so brings
        // the ordinary status back.
        string notice = noticeLive ? Editor.Notice : null;
        if (Editor.Tool != shownTool)
        {
            shownTool = Editor.Tool;
            for (int i = 0; i < ToolButtons.Length; i++)
                ToolButtons[i].TargetGraphic.Color = ToolKinds[i] == Editor.Tool ? Art.Orange : Art.Blue;
        }
        // The level itself is not compared here; Update resets shownFault when the version changes
        // to get past this return.
        if (draft.Fault == shownFault && notice == shownNotice && draft.SaveProblem == shownProblem
            && Editor.Checking == shownChecking && Editor.HasCheck == shownHasCheck) return;
        shownFault = draft.Fault; shownNotice = notice; shownProblem = draft.SaveProblem;
        shownChecking = Editor.Checking; shownHasCheck = Editor.HasCheck;

        var level = draft.Level;
        float length = 0f;
        foreach (var s in level.Segments) length += s.Length;
        Title.Text = $"{level.Name}  ·  {draft.Shown}";
        // The first that applies wins: the notice, the failed save, the file's fault, then the
        // plain summary.
        Status.Text = TextWrap.Lines(notice ?? draft.SaveProblem
            ?? (draft.Fault != null ? "The file on disk has a fault: shown is the last good level, until the file is mended." : null)
            ?? $"Saved  ·  {level.Segments.Count} {(level.Segments.Count == 1 ? "stretch" : "stretches")}, {length:0} units  ·  speed {level.Speed:0.#}  ·  {level.Finish.Count} steps  ·  {level.Theme.Name}", 60);
        CheckLines.Text = Editor.Checking ? "Checking: the built-in player and one who never steers play it…"
            : Editor.HasCheck ? CheckText() : "CHECK plays it twice: F5 plays from the start, F6 from the pointer";
        FaultPanel.SetActive(draft.Fault != null);
        if (draft.Fault != null) FaultText.Text = TextWrap.Lines(draft.Fault, 44);
    }

    string CheckText()
    {
        var r = Editor.CheckResult;
        // Compares texts, not versions, so undoing back to the checked level makes the result
        // current again.
        string stale = Editor.CheckedText == Editor.Draft.Text ? "" : " (before the last change)";
        return $"{r.PlayedLine}{stale}\n{r.StillLine}";
    }
}
