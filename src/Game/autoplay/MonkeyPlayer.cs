using System.Numerics;

namespace Stackrun.Game.Autoplay;

/// <summary>
/// Random presses and drags on whatever is on screen, drawn from a generator of the monkey's own seeded
/// with its seed (so a run is reproducible). Not the game's: the player's choices are input, and a replay
/// of them, played without the monkey, must meet the same random level choices and coin flights. Half of the presses go to a visible button, the rest anywhere; drags sweep
/// sideways as a player steering would.
/// </summary>
sealed class MonkeyPlayer : IGamePlayer
{
    readonly Runtime runtime;
    readonly GameOptions options;
    readonly RunReporter reporter;
    readonly Rand random;
    readonly List<Button> buttons = new();

    bool held;
    Vector2 position, from, to;
    int framesLeft, dragFrames, wait;
    float lastX;

    public MonkeyPlayer(Runtime runtime, GameOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        random = new Rand(options.MonkeySeed ?? GameSession.Of(runtime).Seed);
        reporter = new RunReporter(runtime, options.Out);
    }

    const string PauseControlName = "PauseButton";

    public bool Finished => options.Runs > 0 && reporter.RunsFinished >= options.Runs;
    public int RunsFinished => reporter.RunsFinished;

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        Decide(screen);
        float axis = held ? (position.X - lastX) * 0.1f : 0f;
        lastX = position.X;
        input.Apply(new InputFrame { PointerHeld = held, PointerPosition = position, MouseX = axis });
    }

    void Decide(ScreenInfo screen)
    {
        if (framesLeft > 0)
        {
            framesLeft--;
            if (dragFrames > 0) position = Vector2.Lerp(from, to, 1f - (float)framesLeft / dragFrames);
            if (framesLeft == 0) { held = false; wait = random.Range(5, 40); }
            return;
        }
        if (wait > 0) { wait--; return; }

        held = true;
        if (random.Value < 0.5 && PickButton(out var target))
        {
            position = from = to = target;
            dragFrames = 0;
            framesLeft = 1;
            return;
        }
        from = new Vector2(random.Value * screen.Width, random.Value * screen.Height);
        bool drag = random.Value < 0.6;
        to = drag ? new Vector2(Math.Clamp(from.X + (float)(random.Value * 2 - 1) * screen.Width * 0.6f, 0, screen.Width), from.Y) : from;
        position = from;
        dragFrames = drag ? random.Range(10, 90) : 0;
        framesLeft = drag ? dragFrames : 1;
    }

    bool PickButton(out Vector2 at)
    {
        at = default;
        buttons.Clear();
        var list = runtime.Ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i].Button;
            if (b != null && b.CanClick && !buttons.Contains(b)) buttons.Add(b);
        }
        if (buttons.Count == 0) return false;
        var pick = buttons[random.Range(0, buttons.Count)];
        // The pause control is in view all run long; pressed as often as the rest, no run would ever end.
        if (pick.SceneObject.Name == PauseControlName && random.Value < 0.95) return false;
        var rect = pick.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return false;
        at = rect.ScreenRect.Center;
        return true;
    }
}
