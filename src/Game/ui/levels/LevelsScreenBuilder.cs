using Stackrun.Game.Content;
using Stackrun.Game.Flow;
using System.Numerics;

namespace Stackrun.Game.UI;

/// <summary>
/// Builds the levels screen and the idle screen's control that opens it: a card of titled groups, each a
/// grid of round buttons (a word makes a wide one) with the level's best under it, and a way back.
/// </summary>
static class LevelsScreenBuilder
{
    static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    public const string EmptyText = "Win a level to play it again here.";
    const int Columns = 6;
    const float Pitch = 150f, RowPitch = 185f, TitleHeight = 90f, Round = 124f, Wide = 450f;
    // The card's room for the groups, between its title and its back button.
    const float RoomTop = -190f, RoomHeight = 1150f, WideCardHeight = 1040f;

    public static LevelsScreen Build(Transform canvas, Transform idleTop, Art art, GameSession session, AudioSource click)
    {
        var opener = UiKit.Button("LevelsButton", idleTop, TopLeft, new Vector2(170, -610), new Vector2(260, 120), "LEVELS", Art.Purple, art, 56);
        // A landscape window has the upgrade cards down the left: the control goes beside the shop's.
        UiKit.Wide(opener, TopLeft, new Vector2(460, -300), wideFrom: FeaturePanelsBuilder.WideFrom);

        var root = UiKit.Stretch("LevelsScreen", canvas);
        UiKit.Image(root, art.Square, new Color(0.05f, 0.07f, 0.15f, 0.6f)); // takes the presses meant for what is under it
        var card = UiKit.Rect("Card", root.Transform, Centre, Vector2.Zero, new Vector2(1000, 1580));
        // A landscape window is shorter than the card: a shorter one, with less room for the groups.
        UiKit.Wide(card, Centre, Vector2.Zero, new Vector2(1000, WideCardHeight));
        float roomHeight = ShapePlacement.IsWide(card) ? RoomHeight - (1580f - WideCardHeight) : RoomHeight;
        UiKit.Image(card, art.Card, Art.PanelWhite, shadow: true);
        UiKit.Label("Title", card.Transform, "LEVELS", 96, Art.Ink, Top, new Vector2(0, -95), new Vector2(800, 120));
        var back = UiKit.Focus(UiKit.Button("BackButton", card.Transform, Bottom, new Vector2(0, 110), new Vector2(420, 150), "BACK", Art.Blue, art, 72), back: true);

        var screen = root.SceneObject.AddComponent<LevelsScreen>();
        screen.opener = opener;
        screen.backButton = back;
        screen.clickSound = click;
        opener.OnClick.AddListener(screen.Open);
        back.OnClick.AddListener(screen.Close);

        var room = UiKit.Rect("Groups", card.Transform, Top, new Vector2(0, RoomTop - roomHeight / 2f), new Vector2(Columns * Pitch, roomHeight));
        var groups = LevelChoices.Groups(session);
        bool anyWon = false;
        foreach (var g in groups) anyWon |= g.Title == LevelChoices.WonTitle;
        float height = 0f;
        foreach (var g in groups) height += TitleHeight + Rows(g) * RowPitch;
        // Many groups shrink together to fit the card, rather than run off it.
        float scale = height > roomHeight ? roomHeight / height : 1f;
        var column = UiKit.Rect("Column", room.Transform, Top, Vector2.Zero, new Vector2(Columns * Pitch, roomHeight));
        column.Pivot = new Vector2(0.5f, 1f);
        column.Transform.LocalScale = new Vector3(scale, scale, 1f);

        var bests = session.Play.Bests(session.Runtime);
        float y = 0f;
        foreach (var g in groups)
        {
            UiKit.Label("GroupTitle", column.Transform, g.Title, 52, Art.Ink, Top, new Vector2(0, y - TitleHeight / 2f), new Vector2(Columns * Pitch, TitleHeight));
            y -= TitleHeight;
            float x = 0f;
            int row = 0;
            foreach (var e in g.Entries)
            {
                float w = e.Caption.Length <= 3 ? Round : Wide;
                float span = SpanOf(e);
                if (x + span > Columns * Pitch + 0.5f) { x = 0f; row++; }
                var at = new Vector2(-Columns * Pitch / 2f + x + span / 2f, y - row * RowPitch - Round / 2f - 8f);
                var b = Entry(column.Transform, e, at, w, art);
                if (e.Fault != null)
                {
                    // A file the reader refused: greyed, with the reader's sentence where the best would be.
                    b.Interactable = false;
                    b.TargetGraphic.Color = Faulty;
                    UiKit.Label("Fault", column.Transform, Editor.TextWrap.Lines(e.Fault, 64), 30, FaultText, Top, at - new Vector2(0, Round / 2f + 40f), new Vector2(span, 76));
                }
                else
                {
                    var best = bests.TryGet(e.Key, out var run) ? NumberText.Times(run.Multiplier) : "";
                    UiKit.Label("Best", column.Transform, best, 40, Art.Ink, Top, at - new Vector2(0, Round / 2f + 28f), new Vector2(span, 48));
                }
                var entry = e;
                b.OnClick.AddListener(() => screen.Choose(entry));
                screen.Entries.Add((b, e));
                x += span;
            }
            y -= Rows(g) * RowPitch;
        }
        // Before the first win: where the won levels will be, a line saying so.
        if (!anyWon)
            UiKit.Label("Empty", column.Transform, EmptyText, 54, Art.Ink, Top, new Vector2(0, y - 120f), new Vector2(860, 200));
        root.SceneObject.SetActive(false);
        return screen;
    }

    static readonly Color Faulty = Color.Hex("#A9B0BF"), FaultText = Color.Hex("#5A6275");

    // A refused file takes a row of its own, for its sentence.
    static float SpanOf(LevelEntry e) => e.Fault != null ? Columns * Pitch : e.Caption.Length <= 3 ? Pitch : Pitch * 3;

    static int Rows(LevelGroup g)
    {
        float x = 0f; int rows = 1;
        foreach (var e in g.Entries)
        {
            float span = SpanOf(e);
            if (x + span > Columns * Pitch + 0.5f) { x = 0f; rows++; }
            x += span;
        }
        return rows;
    }

    static Button Entry(Transform parent, LevelEntry e, Vector2 at, float width, Art art)
    {
        var rect = UiKit.Rect("Level " + e.Caption, parent, Top, at, new Vector2(width, Round));
        var img = UiKit.Image(rect, art.Pill, e.Colour, shadow: true);
        var b = rect.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        UiKit.Label("Text", rect.Transform, e.Caption, width > Round ? 54 : 60, Color.White, Centre, Vector2.Zero, new Vector2(width - 20, Round), outline: true);
        return b;
    }
}
