using Stackrun.Game;

namespace Stackrun.Tests.Game;

/// <summary>
/// Garbage per frame of play: both shipped levels, each lost once (forced) and then won by the built-in
/// player, from the idle screen through the run to the end of each panel's entrance and the coin flight.
/// The measured pass plays the levels again, so the best runs' ghosts play in it.
/// The first pass warms up (JIT, first-time caches); the second is measured, frame by frame, on the
/// game's thread. Only scene load frames (the frame a load is applied on, and the first frame of the new
/// scene) may allocate. It runs alone: other tests on other threads make the runtime compile and patch
/// shared code at random moments, which this thread's count would pick up.
/// </summary>
[Collection(SerialCollection.Name)]
public class AllocationTests
{
    readonly ITestOutputHelper output;
    public AllocationTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What the frame was doing, for the report.</summary>
    record struct FrameNote(int Frame, long Bytes, int Scene, string State, int FrameInState);

    // The player waits this long on a settled win panel before taking next, so the coin flight to the
    // counter plays out in full; and this long on the idle screen before pressing play.
    const int WinPanelHold = 60 * 4;
    const int IdleHold = 60 * 2;
    // A forced loss this far into the first run of each level, past the first pick-ups.
    const int LoseAfter = 60 * 3;

    sealed class Session
    {
        readonly GameFixture g;
        readonly IGamePlayer player;
        readonly HeldPlayer held;
        public readonly List<FrameNote> Allocating = new();
        public long LoadFrameBytes;
        public int Measured, LoadFrames;
        public int Runs;
        /// <summary>Measured frames in which the best run's ghost was drawn beside the player.</summary>
        public int GhostFrames;

        string state = "";
        int inState;

        public Session(GameFixture g)
        {
            this.g = g;
            // The run lines go nowhere: a writer that keeps them grows its own buffer, which is not the game's.
            g.Options.Out = TextWriter.Null;
            player = GameSetup.CreatePlayer(g.Runtime, g.Options);
            held = new HeldPlayer(player);
            g.Runtime.InputSource = held;
            g.Driver.Start(g.Scenes);
        }

        /// <summary>Plays levels 1 and 2 from the stored level 1: each lost once, then won.</summary>
        public void Play(bool measure)
        {
            g.Store.SetInt("current_level", 1);
            bool firstFrameOfScene = true;
            for (int level = 1; level <= 2; level++)
            {
                for (int attempt = 0; attempt < 2; attempt++)
                {
                    bool lose = attempt == 0;
                    int runningFrames = 0, ended = 0, idle = 0;
                    string seenEnd = null;
                    for (int f = 0; ; f++)
                    {
                        Assert.True(f < 60 * 120, $"level {level} attempt {attempt + 1} did not end ({Describe()})");
                        var gm = GameManager.Instance;
                        bool mine = gm != null && gm.IsAlive && gm.Runtime == g.Runtime && gm.SceneObject.Scene == g.Runtime.Scenes.Active && gm.ingame != null;
                        if (mine && gm.RunInProgress && ++runningFrames == LoseAfter && lose) gm.gameloose();
                        if (mine && seenEnd == null && (gm.WinPanelView.SceneObject.ActiveSelf || gm.LoosePanelView.SceneObject.ActiveSelf))
                            seenEnd = gm.WinPanelView.SceneObject.ActiveSelf ? "won" : "lost";
                        if (mine && seenEnd == "won" && level == 2 && ended == 0)
                            g.Store.SetInt("current_level", 1); // next opens level 1 again for the measured pass
                        if (seenEnd != null) ended++;
                        if (mine && gm.idlePanel.ActiveSelf) idle++;
                        held.Hold = mine && ((seenEnd == "won" && ended < WinPanelHold && Settled(gm.WinPanelView.nextButton)) ||
                                             (gm.idlePanel.ActiveSelf && idle < IdleHold));

                        Note();
                        var before = g.Runtime.Scenes.Active;
                        long start = GC.GetAllocatedBytesForCurrentThread();
                        g.Runtime.Frame(g.Driver.FrameTime);
                        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                        bool load = before != g.Runtime.Scenes.Active;

                        if (measure)
                        {
                            if (load || firstFrameOfScene) { LoadFrames++; LoadFrameBytes += bytes; }
                            else
                            {
                                Measured++;
                                if (g.Session.World.Ghost is { Showing: true }) GhostFrames++;
                                if (bytes > 0) Allocating.Add(new FrameNote(g.Runtime.Time.FrameCount, bytes, before.Index, state, inState));
                            }
                        }
                        firstFrameOfScene = load;
                        if (load && seenEnd != null) break;
                    }
                    Assert.Equal(lose ? "lost" : "won", seenEnd);
                    Runs++;
                }
            }
        }

        static bool Settled(SceneObject button) => Math.Abs(button.Transform.LocalScale.X - 1f) < 0.001f;

        void Note()
        {
            string now = Describe();
            if (now == state) inState++;
            else { state = now; inState = 1; }
        }

        string Describe()
        {
            var gm = GameManager.Instance;
            if (gm == null || !gm.IsAlive || gm.Runtime != g.Runtime || gm.ingame == null) return "no level";
            if (gm.WinPanelView.SceneObject.ActiveSelf) return "win panel";
            if (gm.LoosePanelView.SceneObject.ActiveSelf) return "lose panel";
            if (gm.idlePanel.ActiveSelf) return "idle screen";
            if (gm.RunInProgress) return "running";
            return "run over, before the panel";
        }
    }

    /// <summary>The built-in player, held back (pointer up) while <see cref="Hold"/> is set.</summary>
    sealed class HeldPlayer : IInputSource
    {
        readonly IInputSource inner;
        public bool Hold;
        public HeldPlayer(IInputSource inner) => this.inner = inner;

        public void Poll(PointerInput input, ScreenInfo screen)
        {
            if (Hold) input.Apply(new InputFrame());
            else inner.Poll(input, screen);
        }
    }

    [Fact]
    public void Both_levels_played_through_allocate_nothing_outside_scene_loads()
    {
        using var g = new GameFixture(start: false);
        var session = new Session(g);
        session.Play(measure: false);
        session.Play(measure: true);

        Assert.Equal(8, session.Runs);
        Assert.True(session.Measured > 3000, $"only {session.Measured} frames measured");
        // The measured pass plays levels already won: their ghosts play along.
        Assert.True(session.GhostFrames > 1000, $"the ghost showed on only {session.GhostFrames} frames");
        output.WriteLine($"{session.Measured} frames measured, {session.LoadFrames} load frames ({session.LoadFrameBytes} B)");
        foreach (var n in session.Allocating) output.WriteLine($"frame {n.Frame}: {n.Bytes} B, scene {n.Scene}, {n.State} (frame {n.FrameInState} of it)");
        if (session.Allocating.Count == 0) return;

        var worst = session.Allocating[0];
        long total = 0;
        foreach (var n in session.Allocating) { total += n.Bytes; if (n.Bytes > worst.Bytes) worst = n; }
        Assert.Fail($"{session.Allocating.Count} of {session.Measured} frames allocated ({total} B in all); the worst, frame {worst.Frame}, " +
                    $"allocated {worst.Bytes} B in scene {worst.Scene}, {worst.State} (frame {worst.FrameInState} of it)");
    }

    [Fact]
    public void The_line_of_a_first_contact_with_any_cube_of_the_level_is_made_at_load_not_at_the_contact()
    {
        using var g = new World.WorldFixture("""{ "length": 60, "cubes": [ { "at": 10 }, { "at": 14, "stack": 2 }, { "at": 24, "wrong": true }, { "at": 30, "x": 1.5, "wrong": true } ] }""", play: false);
        var mine = g.Tower.OwnStyle;
        var kinds = new List<Material>();
        var cubes = new List<SceneObject>();
        g.Runtime.FindAllWithTag(SceneTags.Cube, cubes);
        foreach (var c in cubes)
            if (c.GetComponent<Collectables>() is { OwnStyle: false }) kinds.Add(c.GetComponent<MeshRenderer>().Material);
        Assert.NotEmpty(kinds);
        kinds.Add(mine);
        var contacts = new Stackrun.Game.Tower.TowerContacts(g.Session.World.ContactLines);
        foreach (var theirs in kinds)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            string line = contacts.Line(mine, theirs);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
            Assert.Equal(mine.Name + " = " + theirs.Name, line);
        }
    }
}
