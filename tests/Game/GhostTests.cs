using System.Numerics;
using Stackrun.Game;
using Stackrun.Game.Flow;
using Stackrun.Game.Runner;
using Stackrun.Tests.Engine;

namespace Stackrun.Tests.Game;

/// <summary>
/// The best run's ghost, from the game's own runs: level 1 won by the built-in player keeps its path with
/// its best, and level 1 chosen again on the levels screen shows it beside the player, following it.
/// </summary>
public class GhostTests
{
    // Level 1 won once in a fresh folder: the folder then holds its best with the path.
    static void WinLevelOne(string dir)
    {
        using var g = new GameFixture(dataDir: dir, start: false, gameSeed: 1);
        g.Options.Runs = 1;
        var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        Assert.True(g.Driver.StepUntil(() => player.Finished, 60 * 120), "level 1 is won");
        Assert.Contains("level 1 scene 0 won", g.Out.ToString());
        Assert.False(g.Session.World.Ghost.HasBest); // nothing to show on a first play
        Assert.False(g.Session.World.Ghost.Showing);
    }

    /// <summary>Level 1 chosen again; each frame of the run, where the ghost stood (or null while hidden).</summary>
    static List<Vector3?> PlayLevelOneAgain(string dir, bool ghostOn, out GhostPath kept)
    {
        using var g = new GameFixture(dataDir: dir, start: false, gameSeed: 1, seed: s => { if (!ghostOn) s.SetInt("setting_2", 0); });
        g.Options.Runs = 1;
        g.Options.ChooseLevel = "1";
        var player = GameSetup.CreatePlayer(g.Runtime, g.Options);
        g.Runtime.InputSource = player;
        g.Driver.Start(g.Scenes);
        var seen = new List<Vector3?>();
        kept = null;
        for (int f = 0; f < 60 * 120 && !player.Finished; f++)
        {
            g.Driver.Step();
            var ghost = g.Session.World.Ghost;
            var gm = g.Manager;
            if (ghost == null || gm == null || g.Session.Play.Chosen == null) continue;
            kept ??= KeptPath(g);
            if (gm.State == RunState.Idle) { Assert.False(ghost.Showing, "no ghost before the run starts"); continue; }
            if (gm.State != RunState.Running) continue;
            Assert.True(ghost.HasBest);
            seen.Add(ghost.Showing ? ghost.Transform.Position : null);
            if (!ghost.Showing) continue;
            // Where the best run was at the runner's distance, across the first stretch (level 1 has no turn).
            kept.At(ghost.Distance, out float across, out float up);
            var runner = g.Runner.Transform.Position;
            Assert.Equal(runner.Z, ghost.Transform.Position.Z, 3);
            Assert.Equal(across, ghost.Transform.Position.X, 3);
            Assert.Equal(Math.Max(up, 0.05f), ghost.figure.LocalPosition.Y, 3);
        }
        Assert.True(player.Finished);
        return seen;
    }

    static GhostPath KeptPath(GameFixture g)
    {
        Assert.True(g.Session.Play.Bests(g.Runtime).TryGet("level01.json", out var best));
        var path = new GhostPath();
        Assert.True(path.Load(best.Ghost));
        return path;
    }

    [Fact]
    public void The_best_run_plays_beside_a_level_played_again_alike_every_time_and_not_with_the_switch_off()
    {
        using var dir = new TempDir();
        WinLevelOne(dir.Path);
        var bests = BestRuns.Open(dir.Path, null);
        Assert.True(bests.TryGet("level01.json", out var best));
        Assert.InRange(best.Ghost.Length, 100, GhostPath.MaxBytes);

        // The replay equals the best at most (same seed, same player), so the kept path stays as it is.
        var first = PlayLevelOneAgain(dir.Path, ghostOn: true, out var kept);
        Assert.NotEmpty(first);
        Assert.All(first, p => Assert.NotNull(p));
        // The weave of the best run shows: the ghost does not stand still across the road.
        float minX = float.MaxValue, maxX = float.MinValue;
        foreach (var p in first) { minX = Math.Min(minX, p.Value.X); maxX = Math.Max(maxX, p.Value.X); }
        Assert.True(maxX - minX > 0.5f, $"the ghost moves across the road ({minX}..{maxX})");
        Assert.True(kept.Length > 100f, $"the path covers the level ({kept.Length})");

        // A fixed step and a seed: the same ghost, frame for frame.
        Assert.Equal(first, PlayLevelOneAgain(dir.Path, ghostOn: true, out _));

        var off = PlayLevelOneAgain(dir.Path, ghostOn: false, out _);
        Assert.NotEmpty(off);
        Assert.All(off, p => Assert.Null(p));
    }
}
