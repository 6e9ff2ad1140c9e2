using System.Numerics;
using Stackrun.Game.Content;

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
    readonly List<SceneObject> found = new();
    readonly List<Thing> ahead_ = new();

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
    const float Lookahead = 30f;

    public AutoPlayer(Runtime runtime, GameOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        reporter = new RunReporter(runtime, options.Out);
        session = GameSession.Of(runtime);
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
        if (gm == null && PlayMiniGame()) return;
        if (gm == null) { gripFrames = 0; TapSceneExitIfAny(); return; }

        switch (gm.State)
        {
            case RunState.Idle:
                gripFrames = 0;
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
                    else if (win.MiniGameButton.ActiveSelf) miniGamePending = true;
                    return;
                }
            default:
                if (!gm.LoosePanelView.ReadyForInput || !Tap(gm.LoosePanelView.RetryButton)) held = false;
                return;
        }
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

    /// <summary>
    /// The sideways coordinate to steer for, judged by what lies on this road ahead: lanes that meet cubes
    /// of its own style and coins score, lanes that meet wrong-style cubes cost, and a lane that meets a
    /// wall taller than the tower (or a stop post) is ruled out while there is time to steer around it.
    /// </summary>
    float Target(CharactereController runner)
    {
        var p = runner.Transform.Position;
        var dir = runner.direction;
        bool ahead = dir.Z != 0;
        float current = ahead ? p.X : p.Z;
        float lo = runner.minx + 0.05f, hi = runner.maxx - 0.05f;
        var tower = TowerBuilder.instance;
        int height = tower != null ? tower.CubeCount : 0;

        // What lies ahead on this road, read once; then each lane is scored against it.
        ahead_.Clear();
        Gather("towerbuild", found);
        for (int i = 0; i < found.Count; i++)
        {
            var o = found[i];
            if (o.Transform.Parent != null) continue; // in the tower, or carried by a cube on the road
            if (!Ahead(o.Transform.Position, p, dir, ahead, out float along, out float lateral)) continue;
            bool own = o.GetComponent<Collectables>() != null;
            float value = own ? 10f * (1 + o.Transform.ChildCount) * Near(along)
                              : -(height == 0 && along < Reaction ? Fatal : 60f * Near(along));
            ahead_.Add(new Thing { Lo = lateral - 0.92f, Hi = lateral + 0.92f, Value = value });
        }
        Gather("Coin", found);
        for (int i = 0; i < found.Count; i++)
        {
            if (!Ahead(found[i].Transform.Position, p, dir, ahead, out float along, out float lateral)) continue;
            ahead_.Add(new Thing { Lo = lateral - 1f, Hi = lateral + 1f, Value = 1.5f * Near(along) });
        }
        Gather("Barriere", found);
        Gather("up", found, keep: true);
        for (int i = 0; i < found.Count; i++)
        {
            var c = found[i].GetComponent<Collider>();
            if (c == null || !c.InPhysics) continue;
            var b = c.WorldBounds;
            float along = Vector3.Dot(b.Center - p, dir) + (ahead ? b.Size.Z : b.Size.X) / 2f;
            // Until its far side is behind the tower's back, a wall can still take cubes by the side.
            if (along < -0.6f || along > Lookahead) continue;
            float l0 = ahead ? b.Min.X : b.Min.Z, l1 = ahead ? b.Max.X : b.Max.Z;
            int tall = (int)MathF.Ceiling(b.Max.Y - 0.05f);
            bool deadly = found[i].Tag == "up" || tall > height;
            float value = deadly ? -(along < Reaction ? Fatal : 200f * Near(along)) : -15f * tall * Near(along);
            ahead_.Add(new Thing { Lo = l0 - 0.5f, Hi = l1 + 0.5f, Value = value });
        }

        float bestScore = float.MinValue, best = current;
        for (float lane = lo; lane <= hi + 1e-3f; lane += LaneStep)
        {
            float score = -0.5f * MathF.Abs(lane - current);
            for (int i = 0; i < ahead_.Count; i++)
            {
                var t = ahead_[i];
                if (lane > t.Lo && lane < t.Hi) score += t.Value;
            }
            if (score > bestScore + 1e-4f) { bestScore = score; best = lane; }
        }
        return Math.Clamp(best, lo, hi);
    }

    /// <summary>Something ahead: the lanes it meets, and what meeting it is worth.</summary>
    struct Thing { public float Lo, Hi, Value; }

    const float LaneStep = 0.1f;
    const float Fatal = 100000f;
    /// <summary>Within this many units an obstacle must be steered around now.</summary>
    const float Reaction = 14f;

    /// <summary>What is near counts most: the lane is chosen for the next few units, and chosen again each frame.</summary>
    static float Near(float along) => MathF.Exp(-along / 7f);

    static bool Ahead(Vector3 at, Vector3 p, Vector3 dir, bool ahead, out float along, out float lateral)
    {
        along = Vector3.Dot(at - p, dir);
        lateral = ahead ? at.X : at.Z;
        return along > 0.2f && along < Lookahead;
    }

    // What is near the runner, from the level's activity window when it has one; the whole scene otherwise.
    void Gather(string tag, List<SceneObject> into, bool keep = false)
    {
        if (!keep) into.Clear();
        var w = Window();
        if (w == null || !w.Gather(tag, into)) runtime.FindAllWithTag(tag, into);
    }

    Stackrun.Game.Runner.ActivityWindow window;
    Scene windowScene;

    Stackrun.Game.Runner.ActivityWindow Window()
    {
        var scene = runtime.Scenes.Active;
        if (scene == windowScene && (window == null || window.IsAlive)) return window;
        windowScene = scene;
        window = null;
        var roots = scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0 && window == null; i--) window = roots[i].GetComponent<Stackrun.Game.Runner.ActivityWindow>();
        return window;
    }

    MiniGame.MiniGameManager miniGame;
    readonly List<MiniGame.PrizeItem> opened = new();
    bool miniGameReported;

    /// <summary>
    /// On the prize screen: open three chests, print what they paid and the balance, then take the close
    /// button once it has grown in. False when the active scene is not the prize screen.
    /// </summary>
    bool PlayMiniGame()
    {
        var mini = FindMiniGame();
        if (mini == null) return false;
        if (mini != miniGame) { miniGame = mini; opened.Clear(); miniGameReported = false; }
        held = false;
        if (mini.Items == null) return true; // not started yet
        if (!mini.TurnOver)
        {
            var items = mini.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.IsOpen || !item.SelectButton.CanClick) continue;
                if (Tap(item.SelectButton.SceneObject)) opened.Add(item);
                return true;
            }
            return true;
        }
        if (!miniGameReported)
        {
            miniGameReported = true;
            var line = new System.Text.StringBuilder("minigame: prizes");
            for (int i = 0; i < opened.Count; i++) line.Append(' ').Append(opened[i].prizeValueText.Text);
            line.Append(" balance ").Append(runtime.Store.GetInt(StoreKeys.CurrentScore));
            options.Out.WriteLine(line.ToString());
            options.Out.Flush();
        }
        if (mini.CloseReady && Tap(mini.CloseButton.SceneObject)) miniGamePending = false;
        return true;
    }

    bool miniGamePending;

    /// <summary>The win panel offers the prize screen, or the player is on its way through it.</summary>
    bool MiniGameDue()
    {
        if (miniGamePending) return true;
        var gm = reporter.Manager;
        return gm != null && gm.State == RunState.Won && gm.WinPanelView.MiniGameButton.ActiveSelf;
    }

    MiniGame.MiniGameManager FindMiniGame()
    {
        var roots = runtime.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var m = roots[i].GetComponent<MiniGame.MiniGameManager>();
            if (m != null && m.IsAlive) return m;
        }
        return null;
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
