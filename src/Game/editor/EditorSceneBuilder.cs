/*
 * Builds the editor's scene in one pass: sun and camera, the object that shows the level, then a
 * canvas with its labels, panels and buttons. Two components carry the work afterwards:
 * EditorWorld, which rebuilds the road and scenery, and LevelEditorView, which receives the
 * references made here and is the target of nearly every button. Both are created before the
 * controls, because the button listeners capture the view. The side columns get only a size and a
 * corner here, while their sizes and row spacing come from EditorLayout.
 */
using System.Numerics;
using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using tivrol.Extensions;

namespace Stackrun.Game.Editor;

/// <summary>
/// The editor's scene: the level seen from straight above, a palette of pieces down the left, the
/// actions on the selected piece down the right, the road, the finish, the theme and playing along the
/// bottom, and what the level is and how it stands across the top.
/// </summary>
static class EditorSceneBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from a top anchor are
    /// negative to go down and offsets from Bottom are positive to go up.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    static readonly Color Panel = new(0.08f, 0.1f, 0.2f, 0.72f);
    static readonly Color Red = Color.Hex("#F0566A");

    /// <summary>
    /// The order here is the order down the palette. Eight entries fill EditorLayout.Rows exactly;
    /// a ninth would hang below ColumnHeight unless Rows grows too, and Rows also governs how far
    /// the columns shrink.
    /// </summary>
    static readonly PieceKind[] Tools =
    {
        PieceKind.Wall, PieceKind.Cubes, PieceKind.WrongCubes, PieceKind.Coins,
        PieceKind.Magnet, PieceKind.SpeedUp, PieceKind.Water, PieceKind.Lava,
    };

    /// <summary>
    /// The alpha of 0.5 goes with Transparent, so the piece under the highlight stays visible.
    /// </summary>
    static readonly Material Pick = new("EditorPick", new Color(1f, 0.85f, 0.2f, 0.5f)) { Emission = 1f, Transparent = true };

    /// <summary>
    /// Puts no level on show by itself: the road appears once Show is called on the world. The
    /// templates come as a function because Show asks for them again at each rebuild.
    /// </summary>
    public static void Build(Art art, Sounds sounds, LevelEditor editor, Func<GameContent.Templates> templates)
    {
        var sun = new SceneObject("Sun").AddComponent<DirectionalLight>();
        // Mostly downward, about -0.87 in y after normalizing, with a slant so that sides of
        // pieces are lit differently from above. Colour and ambient light are set from the level's
        // theme in EditorWorld.Show.
        sun.Direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The same height that EditorWorld hangs its floor from, 0.05 lower, so the two must
        // change together.
        camera.GroundHeight = SceneryBuilder.FloorY;

        var worldObj = new SceneObject("EditorWorld");
        var world = worldObj.AddComponent<EditorWorld>();
        // Show uses all four without a null check, so they have to be set before its first call.
        world.Art = art; world.Templates = templates; world.Sun = sun; world.Camera = camera;
        var highlight = WorldBuilder.Renderer("Selection", null, art.Cube, Pick);

        var canvas = UiKit.ScreenCanvas("EditorCanvas").SceneObject;
        var click = UiKit.Sound(canvas.Transform, "Click", sounds.Click);
        var view = canvas.AddComponent<LevelEditorView>();
        view.Editor = editor; view.World = world; view.Camera = camera; view.Highlight = highlight; view.Click = click;

        // Across the top: the level and its file, whether it is saved, the last check.
        var top = UiKit.Rect("TopBar", canvas.Transform, Top, new Vector2(0, -150), new Vector2(1080, 300));
        UiKit.Image(top, art.Square, Panel);
        view.Title = UiKit.Label("Title", top.Transform, "", 52, Color.White, Top, new Vector2(0, -45), new Vector2(1040, 70), outline: true);
        view.Status = UiKit.Label("Status", top.Transform, "", 34, Color.White, Top, new Vector2(0, -125), new Vector2(1040, 90));
        view.CheckLines = UiKit.Label("CheckLines", top.Transform, "", 32, Art.Gold, Top, new Vector2(0, -225), new Vector2(1040, 100));

        // The reader's sentence over the last good level, while the file on disk has a fault.
        var fault = UiKit.Rect("FaultPanel", canvas.Transform, Top, new Vector2(0, -440), new Vector2(1040, 260));
        UiKit.Image(fault, art.Rounded, new Color(0.55f, 0.08f, 0.12f, 0.9f), shadow: true, raycast: false);
        view.FaultText = UiKit.Label("FaultText", fault.Transform, "", 38, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 240), outline: true);
        view.FaultPanel = fault.SceneObject;

        // Down the left: the pieces; down the right: what is done to the selected piece, and the view.
        // The view sets where the two columns stand, from the window's shape.
        view.Palette = Column(canvas, "Palette", TopLeft);
        view.Actions = Column(canvas, "Actions", TopRight);
        view.ToolButtons = new Button[Tools.Length];
        // ToolButtons and ToolKinds run in parallel: the button at an index belongs to the kind at
        // that index. This is the shared static array, not a copy, so writing to it would change
        // the palette of later builds.
        view.ToolKinds = Tools;
        for (int i = 0; i < Tools.Length; i++)
        {
            // A fresh variable for each turn of the loop, so each listener keeps its own kind.
            // Capturing i instead would leave all of them with its final value, Tools.Length.
            var kind = Tools[i];
            var b = Button(view.Palette.SceneObject, view, click, art, $"Tool{kind}", TopLeft, InColumn(i), ColumnButton, Pieces.Caption(kind), Art.Blue);
            b.OnClick.AddListener(() => view.ChooseTool(kind));
            view.ToolButtons[i] = b;
        }

        // Each row++ below hands out the next place, so the order of the statements is the order
        // on screen. The eight buttons take rows 0 to 7, which is all that ColumnHeight holds.
        int row = 0;
        var actions = view.Actions.SceneObject;
        // TopLeft is the corner of the column, not of the canvas, which lets the right column use
        // the same InColumn places as the left one.
        Button(actions, view, click, art, "PlaceButton", TopLeft, InColumn(row++), ColumnButton, "PLACE", Art.Green).OnClick.AddListener(view.PlaceAtView);
        Button(actions, view, click, art, "DeleteButton", TopLeft, InColumn(row++), ColumnButton, "DELETE", Red).OnClick.AddListener(view.DeleteSelected);
        Button(actions, view, click, art, "BiggerButton", TopLeft, InColumn(row++), ColumnButton, "BIGGER", Art.Purple).OnClick.AddListener(() => view.ResizeSelected(1));
        Button(actions, view, click, art, "SmallerButton", TopLeft, InColumn(row++), ColumnButton, "SMALLER", Art.Purple).OnClick.AddListener(() => view.ResizeSelected(-1));
        Button(actions, view, click, art, "UndoButton", TopLeft, InColumn(row++), ColumnButton, "UNDO", Art.Ink).OnClick.AddListener(view.Undo);
        Button(actions, view, click, art, "RedoButton", TopLeft, InColumn(row++), ColumnButton, "REDO", Art.Ink).OnClick.AddListener(view.Redo);
        Button(actions, view, click, art, "AheadButton", TopLeft, InColumn(row++), ColumnButton, "AHEAD", Art.Ink).OnClick.AddListener(() => view.ScrollBy(12f));
        Button(actions, view, click, art, "BackButton", TopLeft, InColumn(row++), ColumnButton, "BACK", Art.Ink).OnClick.AddListener(() => view.ScrollBy(-12f));

        // Along the bottom: playing and checking, the road, the finish, the look and the speed.
        var cell = new Vector2(204, 104);
        Vector2 Cell(int column, int line) => new(-428 + column * 214, 80 + line * 118);
        Button(canvas, view, click, art, "PlayButton", Bottom, Cell(0, 2), cell, "PLAY", Art.Green).OnClick.AddListener(() => view.Play(fromPointer: false));
        Button(canvas, view, click, art, "PlayHereButton", Bottom, Cell(1, 2), cell, "FROM VIEW", Art.Green).OnClick.AddListener(() => view.Play(fromPointer: true));
        Button(canvas, view, click, art, "CheckButton", Bottom, Cell(2, 2), cell, "CHECK", Art.Gold).OnClick.AddListener(view.Check);
        Button(canvas, view, click, art, "ThemeButton", Bottom, Cell(3, 2), cell, "THEME", Art.Orange).OnClick.AddListener(() => view.Road(RoadEdits.NextTheme));
        Button(canvas, view, click, art, "FarButton", Bottom, Cell(4, 2), cell, "NEAR/FAR", Art.Ink).OnClick.AddListener(view.ToggleFar);
        // Road takes a function from the level to an edit, so RoadEdits methods with further
        // arguments are wrapped in a lambda while NextTheme and RemoveLastStretch are passed as
        // they are.
        Button(canvas, view, click, art, "TurnLeftButton", Bottom, Cell(0, 1), cell, "+ LEFT", Art.Blue).OnClick.AddListener(() => view.Road(l => RoadEdits.AddStretch(l, "left")));
        Button(canvas, view, click, art, "TurnRightButton", Bottom, Cell(1, 1), cell, "+ RIGHT", Art.Blue).OnClick.AddListener(() => view.Road(l => RoadEdits.AddStretch(l, "right")));
        Button(canvas, view, click, art, "CutRoadButton", Bottom, Cell(2, 1), cell, "− ROAD", Art.Blue).OnClick.AddListener(() => view.Road(RoadEdits.RemoveLastStretch));
        Button(canvas, view, click, art, "LongerButton", Bottom, Cell(3, 1), cell, "LONGER", Art.Blue).OnClick.AddListener(() => view.Lengthen(RoadEdits.LengthStep));
        Button(canvas, view, click, art, "ShorterButton", Bottom, Cell(4, 1), cell, "SHORTER", Art.Blue).OnClick.AddListener(() => view.Lengthen(-RoadEdits.LengthStep));
        Button(canvas, view, click, art, "FewerStepsButton", Bottom, Cell(0, 0), cell, "STEPS −", Art.Purple).OnClick.AddListener(() => view.Road(l => RoadEdits.Steps(l, -1)));
        Button(canvas, view, click, art, "MoreStepsButton", Bottom, Cell(1, 0), cell, "STEPS +", Art.Purple).OnClick.AddListener(() => view.Road(l => RoadEdits.Steps(l, 1)));
        Button(canvas, view, click, art, "SlowerButton", Bottom, Cell(2, 0), cell, "SLOWER", Art.Purple).OnClick.AddListener(() => view.Road(l => RoadEdits.Speed(l, -1f)));
        Button(canvas, view, click, art, "FasterButton", Bottom, Cell(3, 0), cell, "FASTER", Art.Purple).OnClick.AddListener(() => view.Road(l => RoadEdits.Speed(l, 1f)));
        // The clock is read when the button is pressed, not while the scene is being built.
        Button(canvas, view, click, art, "EditorHelp", Bottom, Cell(4, 0), cell, "KEYS", Art.Ink).OnClick.AddListener(() =>
            editor.Say("Click the road to place, drag to move, Delete takes away, Ctrl+Z / Ctrl+Y undo and redo, F5 plays, F6 plays from the pointer, Esc comes back", view.Runtime.Time.UnscaledNow, 8f));
    }

    static readonly Vector2 ColumnButton = new(EditorLayout.ColumnWidth, EditorLayout.ButtonHeight);

    /// <summary>
    /// Centre of a row's button, measured from the column's top left corner. Row 0 gives (115, -52)
    /// and row 7 gives (115, -878), whose lower edge at -930 meets ColumnHeight.
    /// </summary>
    static Vector2 InColumn(int row) => new(EditorLayout.ColumnWidth / 2f, -EditorLayout.ButtonHeight / 2f - row * EditorLayout.Pitch);

    static RectTransform Column(SceneObject canvas, string name, Vector2 corner)
    {
        var r = UiKit.Rect(name, canvas.Transform, corner, Vector2.Zero, new Vector2(EditorLayout.ColumnWidth, EditorLayout.ColumnHeight));
        // With the pivot on the anchored corner the column lies inside the canvas and shrinks
        // towards that corner. In a narrow canvas 1280 high the scale is 329 / 930, about 0.35,
        // and a centred pivot would pull the column away from its edge.
        r.Pivot = corner;
        return r;
    }

    static Button Button(SceneObject canvas, LevelEditorView view, AudioSource click, Art art, string name, Vector2 anchor, Vector2 at, Vector2 size, string caption, Color color)
    {
        var b = UiKit.Button(name, canvas.Transform, anchor, at, size, caption, color, art, 40);
        // Added before the button is returned, so the click sound is registered ahead of the
        // action that the caller attaches.
        b.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        return b;
    }
}
