using System.Collections;
using Stackrun.Engine;

namespace Stackrun.Tests.Engine;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public List<string> Calls;
        public string Id = "a";
        void Add(string s) => Calls.Add($"{Id}.{s}");
        protected override void Awake() => Add("awake");
        protected override void OnEnable() => Add("enable");
        protected override void Start() => Add("start");
        protected override void Update() => Add("update");
        protected override void LateUpdate() => Add("late");
        protected override void OnDisable() => Add("disable");
        protected override void OnDestroy() => Add("destroy");
    }

    [Fact]
    public void Calls_come_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var calls = new List<string>();
        Recorder rec = null;
        var scenes = new SceneList().Add("one", _ =>
        {
            rec = new SceneObject("o").AddComponent<Recorder>();
            rec.Calls = calls;
        });
        var d = new HeadlessDriver(scenes);
        Assert.Equal(new[] { "a.awake", "a.enable" }, calls);
        d.Step();
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "a.late" }, calls);
        calls.Clear();
        Component.Destroy(rec.SceneObject);
        Assert.True(rec.IsAlive);
        d.Step();
        Assert.False(rec.IsAlive);
        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy" }, calls);
    }
}
