/*
 * Plays two hundred runs against a single GameFixture and checks that nothing the runtime counts
 * grows over time. OneRun starts from a level waiting for input, wins or loses it and returns once
 * the scene has changed; the test then waits for the next idle level and lets Count take a census
 * of it. Censuses are stored by scene name, one dictionary for runs 1 to 10 and one for runs 181
 * to 200. Scenes found in both are then compared value by value.
 */
namespace Stackrun.Tests.Game;

/// <summary>
/// Two hundred runs in one process, won and lost, through the prize screen and the shop, leave no more
/// live objects, components, routines, tweens, delayed calls, colliders, meshes, textures or sounds behind
/// than ten runs did, scene for scene.
/// </summary>
public class LongSessionTests
{
    /// <summary>
    /// Meshes, Textures and Sounds count the distinct resources that components in the scenes refer
    /// to; the other values are the runtime's own totals.
    /// </summary>
    internal readonly record struct Census(int Objects, int Components, int Routines, int Tweens, int Delayed,
        int Colliders, int Bodies, int Meshes, int Textures, int Sounds);

    /// <summary>
    /// Walks the active and the persistent scene, so objects that outlive a scene load are counted
    /// too. The sets make a shared resource count once: ten renderers with the same mesh add one.
    /// </summary>
    internal static Census Count(Runtime rt)
    {
        var meshes = new HashSet<Mesh>();
        // Typed as object because material textures and image sprites both go in and are counted
        // together.
        var textures = new HashSet<object>();
        var sounds = new HashSet<AudioClip>();
        var comps = new List<Component>();
        foreach (var scene in new[] { rt.Scenes.Active, rt.Scenes.Persistent })
            foreach (var root in scene.RootObjects)
            {
                comps.Clear();
                root.GetComponentsInChildren(comps, true);
                foreach (var c in comps)
                {
                    switch (c)
                    {
                        case MeshRenderer r:
                            if (r.Mesh != null) meshes.Add(r.Mesh);
                            if (r.Material?.Texture != null) textures.Add(r.Material.Texture);
                            break;
                        case Image i when i.Sprite != null: textures.Add(i.Sprite); break;
                        case AudioSource a when a.Clip != null: sounds.Add(a.Clip); break;
                    }
                }
            }
        return new Census(rt.LiveObjectCount, rt.Lifecycle.ComponentCount, rt.Routines.Count, rt.Tweens.Count, rt.Delayed.Count,
            rt.Physics.ColliderCount, rt.Physics.BodyCount, meshes.Count, textures.Count, sounds.Count);
    }

    /// <summary>One run from the idle screen of a level: won (on to the next level or the prize), or lost and retried; now and then a visit to the shop first.</summary>
    internal static void OneRun(GameFixture g, int n)
    {
        var d = g.Driver;
        // The manager can be null while a scene loads, so it is tested before its state. The limit
        // of 1200 steps makes a stuck load fail here, with the run number, instead of hanging.
        Assert.True(d.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 1200), $"run {n}: the level is ready");
        // Runs 3, 10, 17 and so on visit the shop, so the first ten runs already include two
        // visits.
        if (n % 7 == 3)
        {
            g.Manager.goShopping();
            Assert.True(d.StepUntil(() => d.Scene.Name == "Shop", 120));
            var back = d.Find<Stackrun.Game.Flow.SceneExit>();
            Assert.True(d.StepUntil(() => back.ReadyForInput, 600));
            Assert.True(d.Tap(back.Button), $"run {n}: back from the shop");
            Assert.True(d.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 1200), $"run {n}: the level is ready again");
        }
        // Read only now, because a shop visit leaves the level and loads it again; a manager taken
        // earlier would belong to the old scene.
        var gm = g.Manager;
        var scene = d.Scene;
        gm.gameStart();
        d.Step(20);
        // Runs 1, 5, 9 and so on are lost, fifty of the two hundred.
        if (n % 4 == 1)
        {
            gm.gameloose();
            Assert.True(d.StepUntil(() => gm.LoosePanelView.ReadyForInput, 600), $"run {n}: the lose panel is up");
            Assert.True(d.Tap(gm.LoosePanelView.RetryButton.GetComponent<Button>()), $"run {n}: retry");
        }
        else
        {
            gm.gameWin(1);
            Assert.True(d.StepUntil(() => gm.WinPanelView.ReadyForInput, 600), $"run {n}: the win panel is up");
            // The win panel leads to the prize screen when its mini-game button is active,
            // otherwise straight to the next level.
            var next = gm.WinPanelView.MiniGameButton.ActiveSelf ? gm.WinPanelView.MiniGameButton : gm.WinPanelView.nextButton;
            Assert.True(d.Tap(next.GetComponent<Button>()), $"run {n}: on from the win panel");
        }
        // Compares scene objects, not names, so a retry that loads a scene of the same name still
        // counts as a change.
        Assert.True(d.StepUntil(() => d.Scene != scene, 120), $"run {n}: the scene changes");
        if (d.Scene.Name == "MiniGame")
        {
            var exit = d.Find<Stackrun.Game.Flow.SceneExit>();
            Assert.True(d.StepUntil(() => exit.ReadyForInput, 900), $"run {n}: the prize screen can be closed");
            Assert.True(d.Tap(exit.Button), $"run {n}: close the prize screen");
        }
    }

    [Fact]
    public void Two_hundred_runs_leave_no_more_behind_than_ten()
    {
        using var g = new GameFixture();
        var early = new Dictionary<string, Census>();
        var late = new Dictionary<string, Census>();
        for (int n = 1; n <= 200; n++)
        {
            OneRun(g, n);
            Assert.True(g.Driver.StepUntil(() => g.Manager != null && g.Manager.IdleReadyForInput, 1200));
            var census = Count(g.Runtime);
            string name = g.Driver.Scene.Name;
            if (n <= 10) early[name] = census;       // as it stands after the tenth run in that scene
            else if (n > 180) late[name] = census;
        }
        // Without a scene in both dictionaries the loop below would compare nothing and the test
        // would pass empty.
        Assert.NotEmpty(early.Keys.Intersect(late.Keys));
        foreach (var name in early.Keys.Intersect(late.Keys))
        {
            var a = early[name];
            var b = late[name];
            // Fewer is fine, but one value above its early count fails the scene, even if all the
            // others have shrunk.
            Assert.True(b.Objects <= a.Objects && b.Components <= a.Components && b.Routines <= a.Routines && b.Tweens <= a.Tweens
                && b.Delayed <= a.Delayed && b.Colliders <= a.Colliders && b.Bodies <= a.Bodies && b.Meshes <= a.Meshes
                && b.Textures <= a.Textures && b.Sounds <= a.Sounds, $"{name}: after 10 runs {a}, after 200 {b}");
        }
    }
}
