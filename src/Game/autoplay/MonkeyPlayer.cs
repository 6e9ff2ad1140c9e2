using System.Numerics;

namespace Stackrun.Game.Autoplay;

/// <summary>
/// Random presses and drags on whatever is on screen, drawn from a generator of the monkey's own seeded
/// with its seed (so a run is reproducible). Not the game's: the player's choices are input, and a replay
/// of them, played without the monkey, must meet the same random level choices and coin flights. Each gesture is planned as a few pointer strokes: single taps, bursts of
/// quick taps, long holds, sideways drags and zigzags; about half of them aim at a visible button, the
/// rest anywhere. Strokes live in a fixed array, so planning and playing them makes no garbage.
/// </summary>
sealed class MonkeyPlayer : IGamePlayer
{
    readonly Runtime runtime;
    readonly GameOptions options;
    readonly RunReporter reporter;
    readonly Rand random;
    readonly List<Button> buttons = new();
    // How often each control (by its parent's name and its own) was aimed at: rarely pressed ones are
    // favoured, so that a screen left quickly (the idle screen, left by its play control) still gets all
    // its controls pressed.
    readonly Dictionary<(string, string), int> aimedAt = new();

    /// <summary>One piece of a gesture: the pointer held (or not) moving from one point to another.</summary>
    struct Stroke
    {
        public bool Held;
        public Vector2 From, To;
        public int Frames;
    }

    const int MaxStrokes = 16;
    readonly Stroke[] strokes = new Stroke[MaxStrokes];
    int strokeCount, strokeIndex, strokeFrame;

    bool held;
    Vector2 position;
    float lastX;

    public MonkeyPlayer(Runtime runtime, GameOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        random = new Rand(options.MonkeySeed ?? GameSession.Of(runtime).Seed);
        reporter = new RunReporter(runtime, options.Out);
    }

    public bool Finished => options.Runs > 0 && reporter.RunsFinished >= options.Runs;
    public int RunsFinished => reporter.RunsFinished;

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        if (strokeIndex >= strokeCount) Plan(screen);
        ref var s = ref strokes[strokeIndex];
        strokeFrame++;
        held = s.Held;
        position = s.Frames <= 1 ? s.To : Vector2.Lerp(s.From, s.To, (float)strokeFrame / s.Frames);
        if (strokeFrame >= s.Frames) { strokeIndex++; strokeFrame = 0; }

        float axis = held ? (position.X - lastX) * 0.1f : 0f;
        lastX = position.X;
        input.Apply(new InputFrame { PointerHeld = held, PointerPosition = position, MouseX = axis });
    }

    /// <summary>Plans the next gesture, ending with the pointer up for a while.</summary>
    void Plan(ScreenInfo screen)
    {
        strokeCount = 0;
        strokeIndex = 0;
        strokeFrame = 0;
        float w = screen.Width, h = screen.Height;
        // On the idle screen a player mostly plays: without this the monkey spends its frames in the
        // settings, the shop and the upgrades, favouring what it pressed least, and finishes hardly a run.
        bool idle = PlayControlInView(out var play);
        if (random.Value < PlayOnIdle && idle)
        {
            Add(true, play, play, 1);
            Add(false, play, play, random.Range(5, 40));
            return;
        }
        // The idle screen is left at its first press of play: the gestures it gets mostly press its
        // controls, or the shop, the levels and the settings would hardly ever be opened.
        bool onButton = random.Value < (idle ? 0.9 : 0.5);
        Vector2 target = default;
        bool aimed = onButton && PickButton(out target);
        Vector2 at = aimed ? target : RandomPoint(w, h);

        double kind = random.Value;
        if (idle && aimed) kind *= 0.5; // a tap or a burst of them: a menu is pressed, not dragged
        if (kind < 0.35)
        {
            // a single tap
            Add(true, at, at, 1);
        }
        else if (kind < 0.5)
        {
            // a burst of quick taps near one place: double presses, impatient players
            int taps = random.Range(2, 7);
            for (int i = 0; i < taps; i++)
            {
                var p = at + new Vector2((float)(random.Value * 2 - 1) * 30f, (float)(random.Value * 2 - 1) * 30f);
                Add(true, p, p, random.Range(1, 3));
                Add(false, p, p, random.Range(1, 4));
            }
        }
        else if (kind < 0.62)
        {
            // a long hold without moving
            Add(true, at, at, random.Range(20, 150));
        }
        else if (kind < 0.85)
        {
            // a sideways drag, as a player steering would (and a scroll in the shop)
            var to = new Vector2(Math.Clamp(at.X + (float)(random.Value * 2 - 1) * w * 0.6f, 0, w), at.Y);
            Add(true, at, at, 1);
            Add(true, at, to, random.Range(10, 90));
        }
        else
        {
            // a zigzag: hard steering one way and the other, which sends the runner into walls
            int legs = random.Range(3, 9);
            var from = at;
            Add(true, from, from, 1);
            for (int i = 0; i < legs; i++)
            {
                float x = (float)(random.Value * w);
                var to = new Vector2(x, Math.Clamp(from.Y + (float)(random.Value * 2 - 1) * h * 0.05f, 0, h));
                Add(true, from, to, random.Range(4, 30));
                from = to;
            }
        }
        var last = strokes[strokeCount - 1].To;
        Add(false, last, last, random.Range(5, 40));
    }

    void Add(bool isHeld, Vector2 from, Vector2 to, int frames)
    {
        if (strokeCount == MaxStrokes) return;
        strokes[strokeCount++] = new Stroke { Held = isHeld, From = from, To = to, Frames = Math.Max(1, frames) };
    }

    Vector2 RandomPoint(float w, float h) => new((float)(random.Value * w), (float)(random.Value * h));

    const double PlayOnIdle = 0.6;

    // The level's play control, when the idle screen takes presses and nothing covers the control.
    bool PlayControlInView(out Vector2 at)
    {
        at = default;
        var gm = reporter.Manager;
        if (gm == null || !gm.IdleReadyForInput) return false;
        var button = gm.playControl?.GetComponent<Button>();
        var rect = button?.SceneObject.GetComponent<RectTransform>();
        if (rect == null || !button.CanClick) return false;
        at = rect.ScreenRect.Center;
        return runtime.Ui.HitTest(at)?.SceneObject.GetComponentInParent<Button>() == button;
    }

    // The pause control is in view all run long; pressed as often as the rest, no run would ever end.
    // A paused run is mostly resumed, as a player would: it is exempt from the favouring of rare presses.
    double Weight(Button b)
    {
        string name = b.SceneObject.Name;
        if (name == ResumeControlName) return 5.0;
        return (name == PauseControlName ? 0.05 : 1.0) / (1 + aimedAt.GetValueOrDefault(Key(b)));
    }

    const string PauseControlName = "PauseButton", ResumeControlName = "ResumeButton";

    static (string, string) Key(Button b) => (b.SceneObject.Transform.Parent?.SceneObject.Name ?? "", b.SceneObject.Name ?? "");

    bool PickButton(out Vector2 at)
    {
        at = default;
        buttons.Clear();
        var list = runtime.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i].Button;
            if (b == null || !b.CanClick || buttons.Contains(b)) continue;
            // Only what a press would reach: a control under the video or a panel's backdrop is not on screen.
            var top = runtime.Ui.HitTest(list[i].ScreenRect.Center)?.SceneObject.GetComponentInParent<Button>();
            if (top == b) buttons.Add(b);
        }
        if (buttons.Count == 0) return false;
        double total = 0;
        for (int i = 0; i < buttons.Count; i++) total += Weight(buttons[i]);
        double r = random.Value * total;
        var pick = buttons[buttons.Count - 1];
        for (int i = 0; i < buttons.Count; i++)
        {
            r -= Weight(buttons[i]);
            if (r < 0) { pick = buttons[i]; break; }
        }
        var key = Key(pick);
        aimedAt[key] = aimedAt.GetValueOrDefault(key) + 1;
        var rect = pick.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return false;
        at = rect.ScreenRect.Center;
        return true;
    }
}
