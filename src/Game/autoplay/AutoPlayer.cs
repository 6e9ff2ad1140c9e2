using System.Numerics;
using Stackrun.Game.Flow;

namespace Stackrun.Game.Autoplay;

/// <summary>
/// The built-in player: presses play, holds the pointer and steers by what lies on the road ahead (its
/// own cubes and coins, away from wrong cubes and walls it cannot climb), and on the panels takes next,
/// the prize, or retry after a loss.
/// </summary>
sealed class AutoPlayer : IGamePlayer
{
    readonly Runtime runtime;
    readonly GameOptions options;
    readonly RunReporter reporter;
    readonly GameSession session;
    readonly List<SceneExit> exits = new();
    readonly RoadSight sight;
    readonly PrizeScreenPlayer prizes;
    readonly List<Sighting> ahead_ = new();

    // What the pointer does this frame.
    bool held;
    Vector2 position;
    float axis;

    // A tap: down one frame, up the next, then a short pause.
    int tapPhase;
    int cooldown;
    // Holding for steering: pressed, then dragged aside past the dead zone.
    int gripFrames;

    /// <summary>Sideways movement per frame the player allows itself, in road units.</summary>
    const float MaxStep = 0.22f;

    public AutoPlayer(Runtime runtime, GameOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        reporter = new RunReporter(runtime, options.Out);
        session = GameSession.Of(runtime);
        sight = new RoadSight(runtime);
        prizes = new PrizeScreenPlayer(runtime, options.Out);
    }

    /// <summary>The asked runs are over and the last panel has finished its entrance (so a last frame shows it).</summary>
    public bool Finished { get; private set; }
    public int RunsFinished => reporter.RunsFinished;

    public void Poll(PointerInput input, ScreenInfo screen)
    {
        axis = 0f;
        // A last run that earned the prize screen ends after it.
        bool runsDone = options.Runs > 0 && reporter.RunsFinished >= options.Runs && !MiniGameDue();
        if (!Finished && runsDone) Finished = LastPanelSettled();
        if (Finished || runsDone) held = false;
        else Decide(screen);
        input.Apply(new InputFrame { PointerHeld = held, PointerPosition = position, MouseX = axis });
    }

    void Decide(ScreenInfo screen)
    {
        if (tapPhase == 1) { held = false; tapPhase = 0; cooldown = 12; return; }
        if (cooldown > 0) { cooldown--; if (!Steering()) held = false; return; }

        var gm = reporter.Manager;
        if (gm == null && PlayPrizeScreen()) return;
        if (gm == null) { gripFrames = 0; TapSceneExitIfAny(); return; }

        switch (gm.State)
        {
            case RunState.Idle:
                gripFrames = 0;
                if (ChooseLevel(gm)) return;
                if (!gm.IdleReadyForInput || !Tap(gm.playControl)) held = false;
                return;
            case RunState.Running:
                Steer(screen);
                return;
            case RunState.Won:
                {
                    // The panel offers one of the two ways on once its entrance is over.
                    var win = gm.WinPanelView;
                    if (!win.ReadyForInput || !(Tap(win.nextButton) || Tap(win.MiniGameButton))) held = false;
                    else if (win.MiniGameButton.ActiveSelf) prizes.Pending = true;
                    return;
                }
            default:
                if (!gm.LoosePanelView.ReadyForInput || !Tap(gm.LoosePanelView.RetryButton)) held = false;
                return;
        }
    }

    bool chosen;

    /// <summary>Before the first run, open the levels screen and take the asked level, as a player would; true while doing so.</summary>
    bool ChooseLevel(GameManager gm)
    {
        if (chosen || options.ChooseLevel == null) return false;
        var screen = gm.levelsScreen;
        if (screen == null) { chosen = true; return false; }
        if (!screen.IsOpen) { if (!Tap(screen.opener)) held = false; return true; }
        chosen = true;
        var entry = screen.Find(options.ChooseLevel == "day" ? Stackrun.Game.UI.LevelsScreen.DayCaption : options.ChooseLevel);
        if (entry != null && Tap(entry)) return true;
        options.Errors?.WriteLine($"Level {options.ChooseLevel} is not on the levels screen (a level is there once won); the stored level is played.");
        if (!Tap(screen.backButton)) held = false;
        return true;
    }

    int settleWait;

    bool LastPanelSettled()
    {
        var gm = reporter.Manager;
        if (gm == null || ++settleWait > 600) return true;
        return gm.State switch
        {
            RunState.Won => gm.WinPanelView.ReadyForInput,
            RunState.Lost => gm.LoosePanelView.ReadyForInput,
            _ => true,
        };
    }

    bool Steering() => gripFrames > 0 && reporter.Manager is { RunInProgress: true };

    void Steer(ScreenInfo screen)
    {
        var runner = session.Runner.Value;
        if (runner == null) { held = false; return; }
        var centre = new Vector2(screen.Width / 2f, screen.Height * 0.4f);
        if (gripFrames == 0) { held = true; position = centre; gripFrames = 1; return; }
        if (gripFrames < 4)
        {
            // Drag aside without steering, so that the dead zone is passed before the first correction.
            position = centre + new Vector2(screen.Width * 0.25f * gripFrames / 3f, 0);
            gripFrames++;
            return;
        }
        held = true;
        float target = Target(runner);
        bool ahead = runner.direction.Z != 0;
        float current = ahead ? runner.Transform.Position.X : runner.Transform.Position.Z;
        float move = Math.Clamp(target - current, -MaxStep, MaxStep);
        float perUnit = runner.controlsSensitivity * 0.017453292f;
        axis = ahead ? move / perUnit : move / (runner.t * perUnit);
    }

    /// <summary>The sideways coordinate to steer for, judged by what lies on this road ahead.</summary>
    float Target(CharactereController runner)
    {
        var p = runner.Transform.Position;
        bool ahead = runner.direction.Z != 0;
        float current = ahead ? p.X : p.Z;
        var tower = session.Tower.Value;
        int height = tower != null ? tower.CubeCount : 0;
        sight.Look(runner, ahead_);
        return LaneScorer.Best(ahead_, height, current, runner.minx + 0.05f, runner.maxx - 0.05f);
    }

    /// <summary>On the prize screen, press what it asks for; false when the active scene is not the prize screen.</summary>
    bool PlayPrizeScreen()
    {
        if (!prizes.Play(out var press)) return false;
        held = false;
        if (press != null && Tap(press)) prizes.Pressed();
        return true;
    }

    /// <summary>The win panel offers the prize screen, or the player is on its way through it.</summary>
    bool MiniGameDue()
    {
        if (prizes.Pending) return true;
        var gm = reporter.Manager;
        return gm != null && gm.State == RunState.Won && gm.WinPanelView.MiniGameButton.ActiveSelf;
    }

    /// <summary>On scenes without a game manager (mini-game, shop), take their way back.</summary>
    void TapSceneExitIfAny()
    {
        held = false;
        var roots = runtime.Scenes.Active.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            exits.Clear();
            roots[r].GetComponentsInChildren(exits);
            for (int i = 0; i < exits.Count; i++)
                if (exits[i].ReadyForInput && Tap(exits[i].Button)) return;
        }
    }

    bool Tap(SceneObject buttonObject) => Tap(buttonObject?.GetComponent<Button>());

    bool Tap(Button button)
    {
        var rect = button?.SceneObject.GetComponent<RectTransform>();
        if (rect == null || !button.CanClick) { held = false; return false; }
        position = rect.ScreenRect.Center;
        held = true;
        tapPhase = 1;
        return true;
    }
}
