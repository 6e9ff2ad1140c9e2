
/*
 * Checks when scene loads take effect, what they destroy, and what outlives them. Creating a
 * HeadlessDriver builds the first scene at once, while a later Load waits for the next Step.
 * Registered writes its wakes and destructions to a static list and keeps a static Instance, so
 * tests that read these clear them before creating the driver. Sharing them works because xUnit
 * runs the tests of one class one after another.
 */
namespace Stackrun.Tests.Engine;

public class SceneTests
{
    /// <summary>Registers itself like the game's singletons do: unless a live one is registered.</summary>
    sealed class Registered : Component
    {
        /// <summary>
        /// Outlives scenes and drivers, so it can still refer to a component of an earlier test
        /// until it is reset.
        /// </summary>
        public static Registered Instance;
        public static List<string> Calls = new();
        public bool Survive;
        protected override void Awake()
        {
            Calls.Add($"awake {Name}");
            // A destroyed component is still a non-null reference here, so IsAlive must be asked
            // too, or a new scene's component could not take over.
            if (Instance == null || !Instance.IsAlive) Instance = this;
            // Survive is read only here, so it has to be set before the component wakes.
            if (Survive) SceneObject.SurviveSceneLoads();
        }
        protected override void OnDestroy() => Calls.Add($"destroy {Name}");
    }

    /// <summary>
    /// The order of adding gives the index: first is 0, second is 1, Shop is 2.
    /// </summary>
    static SceneList ThreeScenes() => new SceneList()
        .Add("first", _ => { new SceneObject("a1").AddComponent<Registered>(); new SceneObject("a2"); })
        .Add("second", _ => { new SceneObject("b1").AddComponent<Registered>(); })
        .Add("Shop", _ => { new SceneObject("s1"); new SceneObject("s2"); new SceneObject("s3"); });

    static string[] Roots(Scene s) => s.RootObjects.Select(o => o.Name).ToArray();

    [Fact]
    public void A_load_takes_effect_at_the_end_of_the_frame_and_destroys_the_old_scene()
    {
        Registered.Calls.Clear(); Registered.Instance = null;
        var d = new HeadlessDriver(ThreeScenes());
        var first = Registered.Instance;
        Assert.Equal(0, d.Runtime.Scenes.ActiveIndex);
        Assert.Equal(new[] { "a1", "a2" }, Roots(d.Scene));

        // Only a request: until Step, the index is still 0 and the old component is alive.
        d.Runtime.Scenes.Load(1);
        Assert.Equal(0, d.Runtime.Scenes.ActiveIndex);
        Assert.True(first.IsAlive);
        d.Step();
        Assert.Equal(1, d.Runtime.Scenes.ActiveIndex);
        Assert.Equal(new[] { "b1" }, Roots(d.Scene));
        Assert.False(first.IsAlive);
        Assert.False(first.SceneObject.IsAlive);
        // The old instance counts as none, so the new scene's component took its place.
        Assert.Equal("b1", Registered.Instance.Name);
        // The order matters: a1 is destroyed before b1 wakes, which is how b1 finds the place
        // free. a2 has no Registered and leaves no entry.
        Assert.Equal(new[] { "awake a1", "destroy a1", "awake b1" }, Registered.Calls);

        d.Runtime.Scenes.Load("Shop");
        d.Step();
        Assert.Equal(2, d.Runtime.Scenes.ActiveIndex);
        Assert.Equal("Shop", d.Scene.Name);
        Assert.Equal(new[] { "s1", "s2", "s3" }, Roots(d.Scene));
        Assert.Equal(3, d.Runtime.Scenes.Count);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_one_error_and_nothing_changes()
    {
        var d = new HeadlessDriver(ThreeScenes());
        d.Runtime.Scenes.Load("Nowhere");
        // Only indexes 0 to 2 exist. Together with the unknown name this makes two refusals, hence
        // two error lines.
        d.Runtime.Scenes.Load(7);
        d.Step();
        Assert.Equal(0, d.Runtime.Scenes.ActiveIndex);
        Assert.Equal(2, d.Runtime.Log.Recent.Count(l => l.StartsWith("error:")));
    }

    [Fact]
    public void Objects_marked_to_survive_live_across_loads_even_when_marked_inside_a_builder()
    {
        Registered.Calls.Clear(); Registered.Instance = null;
        SceneObject early = null, late = null;
        var scenes = new SceneList()
            .Add("first", _ =>
            {
                early = new SceneObject("service");
                early.SurviveSceneLoads();
                early.AddComponent<Registered>(); // added after marking: still woken with the scene
                var child = new SceneObject("child", early.Transform);
            })
            .Add("second", _ => new SceneObject("b1"));
        var d = new HeadlessDriver(scenes);
        Assert.Contains("awake service", Registered.Calls);
        // Reloading the first scene runs its builder again and overwrites early, so the first
        // object is kept here for comparison.
        var firstService = early;
        d.Step();

        late = new SceneObject("late");
        // On an inactive object Awake waits for SetActive(true), by which time Survive is set.
        late.SetActive(false);
        late.AddComponent<Registered>().Survive = true; // marks itself when it wakes, as the services do
        late.SetActive(true);
        // Leaves the first scene and comes back, so the survivors go through two loads and the
        // builder runs a second time.
        d.Runtime.Scenes.Load(1);
        d.Step();
        d.Runtime.Scenes.Load(0);
        d.Step();
        // The first scene made a second "service" on reload; the first one lives on beside it.
        Assert.NotSame(firstService, early);
        Assert.True(firstService.IsAlive);
        Assert.True(late.IsAlive);
        Assert.Equal("child", firstService.Transform.GetChild(0).Name);
        Assert.DoesNotContain("destroy service", Registered.Calls);
        Assert.DoesNotContain("destroy late", Registered.Calls);
        Assert.Equal(2, d.Runtime.Scenes.Persistent.RootObjects.Count(o => o.Name == "service"));
        // One wake for each of the two service objects: the survivor is not woken again by the
        // reload.
        Assert.Equal(2, Registered.Calls.Count(l => l == "awake service"));
    }

    [Fact]
    public void Destroying_during_a_frame_and_loading_in_the_same_frame_both_happen_once()
    {
        Registered.Calls.Clear(); Registered.Instance = null;
        var d = new HeadlessDriver(ThreeScenes());
        var a1 = Registered.Instance;
        // a1 is now due to go twice, by this call and with its scene, yet OnDestroy must run once.
        Component.Destroy(a1.SceneObject);
        d.Runtime.Scenes.Load(1);
        d.Step();
        Assert.Equal(1, Registered.Calls.Count(l => l == "destroy a1"));
        Assert.Equal(1, d.Runtime.Scenes.ActiveIndex);
    }
}
