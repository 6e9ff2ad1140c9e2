/*
 * Follows six kinds of engine component in and out of the service that uses them. Add makes one by
 * name and Memberships counts its entries, while the main test switches, destroys and unloads them
 * and compares the count after each step. Two further tests check the order of canvases and the
 * choice of main camera.
 */
namespace Stackrun.Tests.Engine;

/// <summary>
/// The engine's own components are in their service (physics, the cameras, the interface) exactly while
/// they are enabled on an active object, however they got there or left.
/// </summary>
public class JoinAndLeaveTests
{
    public static TheoryData<string> Kinds => new() { "box collider", "mesh collider", "rigidbody", "camera", "canvas", "scroll view" };

    /// <summary>
    /// The last arm takes every other name, so a kind added to Kinds needs its own arm here or it
    /// is tested as a scroll view.
    /// </summary>
    static Component Add(SceneObject o, string kind) => kind switch
    {
        "box collider" => o.AddComponent<BoxCollider>(),
        "mesh collider" => o.AddComponent<MeshCollider>(),
        "rigidbody" => o.AddComponent<Rigidbody>(),
        "camera" => o.AddComponent<Camera>(),
        "canvas" => o.AddComponent<Canvas>(),
        _ => o.AddComponent<ScrollView>(),
    };

    /// <summary>How many times the component is in its service (so a double entry shows as 2).</summary>
    static int Memberships(Runtime rt, Component c)
    {
        int n = 0;
        switch (c)
        {
            // Physics is asked only for its total, so this counts other colliders too. A result of
            // 1 shows a single entry only while no other collider is in; bodies work the same way.
            case Collider col: n = col.InPhysics ? rt.Physics.ColliderCount : 0; break;
            case Rigidbody b: n = b.inWorld ? rt.Physics.BodyCount : 0; break;
            case Camera cam: foreach (var x in rt.Cameras) if (x == cam) n++; break;
            case Canvas cv: foreach (var x in rt.Ui.Canvases) if (x == cv) n++; break;
            case ScrollView sv: foreach (var x in rt.Ui.ScrollViews) if (x == sv) n++; break;
        }
        return n;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_component_is_in_its_service_exactly_while_enabled_on_an_active_object(string kind)
    {
        Component c = null, off = null, hidden = null;
        SceneObject parent = null;
        var d = LifecycleTests.Run(_ =>
        {
            parent = new SceneObject("parent");
            c = Add(new SceneObject("c", parent.Transform), kind);
            off = Add(new SceneObject("off"), kind);
            off.Enabled = false;
            var h = new SceneObject("hidden");
            h.SetActive(false);
            hidden = Add(h, kind);
        });
        var rt = d.Runtime;
        d.Step();
        Assert.Equal(1, Memberships(rt, c));
        Assert.Equal(0, Memberships(rt, off)); // woken, but never enabled
        Assert.Equal(0, Memberships(rt, hidden));

        c.Enabled = false;
        // No step in between: switching a component or its object takes effect at once.
        Assert.Equal(0, Memberships(rt, c));
        c.Enabled = true;
        Assert.Equal(1, Memberships(rt, c));

        parent.SetActive(false); // an ancestor switched off takes it out as well
        Assert.Equal(0, Memberships(rt, c));
        parent.SetActive(true);
        Assert.Equal(1, Memberships(rt, c));

        off.Enabled = true;
        hidden.SceneObject.SetActive(true);
        // All three components are in by now, so a collider or rigidbody reads 3 here and a camera
        // 1. Hence the test for more than zero.
        Assert.True(Memberships(rt, off) > 0);
        Assert.True(Memberships(rt, hidden) > 0);

        Component.Destroy(c);
        d.Step(); // still taking part in the frame it is destroyed in, gone at its end
        Assert.Equal(0, Memberships(rt, c));
        // Unlike Destroy above, this takes effect without waiting for the end of a frame.
        Component.DestroyNow(off.SceneObject);
        Assert.Equal(0, Memberships(rt, off));

        var last = hidden;
        // Add returns the list, so the new scene's index can be looked up in the same expression
        // and passed to Load.
        rt.Scenes.Load(rt.Scenes.List.Add("empty", _ => { }).IndexOf("empty"));
        d.Step(); // a scene change takes the rest out
        Assert.Equal(0, Memberships(rt, last));
        // Counts cannot be negative, so a sum of zero means that each of the services is empty.
        Assert.Equal(0, rt.Physics.ColliderCount + rt.Physics.BodyCount + rt.Cameras.Count + rt.Ui.Canvases.Count + rt.Ui.ScrollViews.Count);
    }

    [Fact]
    public void A_canvas_switched_off_and_on_keeps_its_place_among_canvases_of_the_same_order()
    {
        Canvas a = null, b = null, top = null;
        var d = LifecycleTests.Run(_ =>
        {
            // Made first but expected last, because its order of 5 outranks the other two, which
            // keep the same default.
            top = new SceneObject("top").AddComponent<Canvas>();
            top.SortOrder = 5;
            a = new SceneObject("a").AddComponent<Canvas>();
            b = new SceneObject("b").AddComponent<Canvas>();
        });
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        d.Step();
        // If a canvas coming back were simply put after its equals, this would read b, a, top.
        Assert.Equal(new[] { a, b, top }, d.Runtime.Ui.Canvases);
    }

    [Fact]
    public void The_main_camera_is_an_enabled_one_and_a_disabled_one_gives_way()
    {
        Camera first = null, main = null;
        var d = LifecycleTests.Run(_ =>
        {
            first = new SceneObject("first").AddComponent<Camera>();
            // The tag is set before the camera is added. It wins over the camera made earlier, so
            // creation order does not decide while a tagged one is enabled.
            main = new SceneObject("main") { Tag = "MainCamera" }.AddComponent<Camera>();
        });
        Assert.Same(main, d.Runtime.MainCamera);
        main.Enabled = false;
        // The untagged camera is the fallback. Once its object is off as well, there is none left
        // and the answer is null.
        Assert.Same(first, d.Runtime.MainCamera);
        first.SceneObject.SetActive(false);
        Assert.Null(d.Runtime.MainCamera);
    }
}
