using System.Numerics;

namespace Stackrun.Tests.Engine;

/// <summary>A callback never outlives what it belongs to, even one that captured only locals.</summary>
public class TweenOwnerTests
{
    sealed class Panel : Component { }

    static HeadlessDriver TwoScenes(Action<Scene> first) =>
        new(new SceneList().Add("first", first).Add("second", _ => { }), frameTime: 0.1f);

    [Fact]
    public void A_tween_tied_to_an_owner_ends_without_callbacks_once_the_owner_is_destroyed()
    {
        var d = new HeadlessDriver(frameTime: 0.1f);
        var panel = new SceneObject("panel").AddComponent<Panel>();
        var keeper = new SceneObject("keeper").Transform;
        int calls = 0; // a local: the callback's target is no component the engine could check
        var value = Tween.Value(d.Runtime, 0, 1, 1f, _ => { }).SetOwner(panel).OnComplete(() => calls++);
        var scale = Tween.Scale(keeper, 2f, 1f).SetOwner(panel.SceneObject).OnComplete(() => calls++);
        var seq = Tween.Sequence(d.Runtime).AppendInterval(0.5f).AppendCallback(() => calls++).SetOwner(panel).OnComplete(() => calls++);
        d.Step(2);
        Component.Destroy(panel.SceneObject);
        scale.Kill(complete: true); // still alive this frame: jumps to its end and calls back
        Assert.Equal(1, calls);
        d.Step(20);
        Assert.Equal(1, calls);
        Assert.False(value.IsActive || seq.IsActive);
        value.Kill(complete: true); // nothing to complete for a gone owner
        Assert.Equal(1, calls);
        Assert.Equal(0, d.Runtime.Tweens.Count);
    }

    [Fact]
    public void Tweens_with_no_target_or_owner_end_quietly_when_their_scene_is_unloaded()
    {
        var calls = new List<string>();
        var material = new Material("glow", Color.White);
        SceneObject keeper = null;
        var d = TwoScenes(_ =>
        {
            keeper = new SceneObject("keeper");
            keeper.SurviveSceneLoads();
            Tween.Sequence(keeper.Runtime).AppendInterval(1f).AppendCallback(() => calls.Add("built sequence"));
        });
        Tween.Value(d.Runtime, 0, 1, 1f, _ => { }).OnComplete(() => calls.Add("value"));
        Tween.Fade(material, 0f, 1f, d.Runtime).OnComplete(() => calls.Add("fade"));
        Tween.Move(keeper.Transform, new Vector3(3, 0, 0), 1f).OnComplete(() => calls.Add("keeper"));
        d.Step(2);
        d.Runtime.Scenes.Load("second");
        d.Step();
        float alpha = material.Color.A;
        Tween.Sequence(d.Runtime).AppendInterval(0.5f).OnComplete(() => calls.Add("second scene"));
        d.Step(20);
        // The surviving object's move and the new scene's own tween finish; the rest end with their scene.
        Assert.Equal(new[] { "keeper", "second scene" }, calls.Order().ToArray());
        Assert.Equal(3f, keeper.Transform.Position.X, 3);
        Assert.True(alpha > 0f && alpha < 1f);
        Assert.Equal(alpha, material.Color.A); // stopped where it was when the scene went
        Assert.Equal(0, d.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_tween_with_nothing_to_say_which_game_it_belongs_to_is_refused_not_given_the_threads_runtime()
    {
        var d = new HeadlessDriver(frameTime: 0.1f); // current on this thread, and still not taken
        Assert.Throws<ArgumentException>(() => Tween.Value((Component)null, 0, 1, 1f, _ => { }));
        Assert.Throws<ArgumentException>(() => Tween.Fade(new Material("glow", Color.White), 0f, 1f, (Component)null));
        Assert.Throws<ArgumentNullException>(() => Tween.Sequence(null));
        Assert.Equal(0, d.Runtime.Tweens.Count);
    }
}
