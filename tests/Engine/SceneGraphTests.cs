/*
 * These tests check the scene hierarchy: poses under a parent, sibling order, movement, lookups
 * and the cloning of templates. Each one first creates a headless driver, and the objects made
 * afterwards appear in that driver's scene without being handed to it. Templates are the
 * exception, as they stay out of the scene's roots and do not wake until they are instantiated.
 * Small components declared here or in the engine serve as things to find or copy. Positions and
 * rotations that come from trigonometry are compared with a tolerance.
 */
using System.Numerics;

namespace Stackrun.Tests.Engine;

public partial class SceneGraphTests
{
    /// <summary>
    /// The tolerance is on the distance between the points, not on each axis, and the message gives
    /// both values because Assert.True would show neither.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the rotations, not their components, because a quaternion and its
    /// negative stand for the same rotation.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotation.Angle(expected, actual) < 0.05f, $"expected {Rotation.ToEuler(expected)}, got {Rotation.ToEuler(actual)}");

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        var d = new HeadlessDriver();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        SameRotation(Quaternion.Identity, kept.Transform.Rotation);
        // The parent is scaled by 2, so the local scale has to drop to 0.5 for the world scale to
        // stay 1.
        Near(Vector3.One, kept.Transform.LossyScale);
        Near(new Vector3(0.5f, 0.5f, 0.5f), kept.Transform.LocalScale);

        var local = new SceneObject("local");
        local.Transform.LocalPosition = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(0, 0, 1), local.Transform.LocalPosition);
        // +z of a parent turned 90° about y points along +x, scaled by 2.
        Near(new Vector3(12, 0, 0), local.Transform.Position);

        // Taking the object out again must undo the halved scale and the turn without moving it,
        // and put it back among the scene's roots.
        kept.Transform.SetParent(null, true);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Assert.Contains(kept, d.Scene.RootObjects);
        // The object named local is already a child of parent, so this would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(local.Transform));
    }

    [Fact]
    public void Sibling_index_orders_children_and_roots()
    {
        var d = new HeadlessDriver();
        var p = new SceneObject("p");
        var a = new SceneObject("a", p.Transform);
        var b = new SceneObject("b", p.Transform);
        var c = new SceneObject("c", p.Transform);
        // The children start as a, b, c. Moving a to the end gives b, c, a, and moving c to index
        // 0 then gives c, b, a.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, p.Transform.Children.Select(t => t.Name));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "c", "b", "a" }, p.Transform.Children.Select(t => t.Name));
        var q = new SceneObject("q");
        // Roots follow the order of creation, p and then q, until p is moved to the end.
        p.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "q", "p" }, d.Scene.RootObjects.Select(o => o.Name));

        new SceneObject("deep", b.Transform);
        Assert.Same(b.Transform, p.Transform.Find("b"));
        Assert.Equal("deep", p.Transform.Find("b/deep").Name);
        Assert.Null(p.Transform.Find("b/none"));
        // A plain name is looked up among the direct children only. A grandchild needs its path,
        // such as "b/deep".
        Assert.Null(p.Transform.Find("deep"));
    }

    [Fact]
    public void Moves_and_turns_in_own_axes_about_a_point_and_towards_a_target()
    {
        var d = new HeadlessDriver();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        // After the turn the object's own +z points along world +x, so this moves it to x = 2. The
        // next call leaves out selfSpace and moves along world z instead.
        t.Translate(new Vector3(0, 0, 2), selfSpace: true);
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 2), t.Position);

        t.Position = new Vector3(1, 0, 0);
        t.Rotation = Quaternion.Identity;
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position); // clockwise seen from above in these axes
        Near(new Vector3(0, 0, -1), t.Right); // the orientation turned with it

        t.Position = Vector3.Zero;
        t.LookAt(new Vector3(0, 5, 5));
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.Forward);
        // The direction alone would also allow an upside-down pose, so the up axis is checked as
        // well.
        Assert.True(t.Up.Y > 0);
        // Three different angles, turned into a quaternion and back, would expose swapped axes.
        // The tolerance is wider because the values are angles and pass through two conversions.
        Near(new Vector3(30, 40, 50), Rotation.ToEuler(Rotation.Euler(30, 40, 50)), 1e-2f);
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only_and_children_come_in_hierarchy_order()
    {
        var d = new HeadlessDriver();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform) { Tag = "Coin" };
        var a1 = new SceneObject("a1", a.Transform) { Tag = "Coin" };
        var b = new SceneObject("b", root.Transform) { Tag = "Coin" };
        a.AddComponent<Label>(); a1.AddComponent<Label>(); b.AddComponent<Label>();
        // This also makes a1 inactive in the hierarchy, although its own flag is untouched, so b
        // is the one coin left to find.
        a.SetActive(false);

        Assert.Same(b, SceneObject.FindWithTag("Coin"));
        var found = new List<SceneObject>();
        SceneObject.FindAllWithTag("Coin", found);
        Assert.Equal(new[] { b }, found);
        Assert.Null(SceneObject.FindWithTag("Nothing"));

        Assert.Equal(new[] { "b" }, root.GetComponentsInChildren<Label>().Select(l => l.Name));
        // The order is depth first: a, then its child a1, then the sibling b.
        Assert.Equal(new[] { "a", "a1", "b" }, root.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Name));
        Assert.Equal("b", root.GetComponentInChildren<Label>().Name);
        Assert.Equal("a", root.GetComponentInChildren<Label>(true).Name);
        var list = new List<Label>();
        a1.GetComponentsInChildren(list); // under an inactive parent: nothing unless asked for
        Assert.Empty(list);
        Assert.Null(a1.GetComponentInChildren<Label>());
    }

    sealed partial class Holder : Component
    {
        public Transform Own;         // inside the template: remapped
        public Holder Other;          // a component inside: remapped
        public SceneObject Outside;   // outside: shared
        /// <summary>
        /// Arrays and lists are remapped element by element, so one collection can end up with both
        /// copied and shared entries.
        /// </summary>
        public Transform[] Parts;
        public List<SceneObject> Items = new();
        /// <summary>
        /// Holds plain values, so the clone needs a list of its own or a change to one would show
        /// in the other.
        /// </summary>
        public List<int> Numbers = new();
        public Material Shared;
        public int Value;
        public bool Awoken;
        /// <summary>
        /// Records that the component woke, which tells a live clone from a template or an inactive
        /// object.
        /// </summary>
        protected override void Awake() => Awoken = true;
    }

    /// <summary>
    /// Builds a template with an inactive child and fields that point inside it, outside it and at
    /// a shared material, then checks each field of the clone. References within the template must
    /// lead into the copy, since otherwise a clone would act on the template's own parts.
    /// </summary>
    [Fact]
    public void A_clone_copies_objects_and_fields_and_points_internal_references_at_the_copy()
    {
        var d = new HeadlessDriver();
        var outside = new SceneObject("outside");
        var material = new Material("block1", Color.Red);
        var template = SceneObject.CreateTemplate("cube");
        template.Tag = "towerbuild";
        var part = new SceneObject("part", template.Transform);
        part.SetActive(false);
        var h = template.AddComponent<Holder>();
        var h2 = part.AddComponent<Holder>();
        h.Own = part.Transform; h.Other = h2; h.Outside = outside; h.Shared = material; h.Value = 42;
        h.Parts = new[] { part.Transform, outside.Transform };
        h.Items.Add(part); h.Items.Add(outside);
        h.Numbers.Add(5);
        Assert.False(h.Awoken); // templates never wake
        Assert.DoesNotContain(template, d.Scene.RootObjects);

        var copy = SceneObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>();
        Assert.NotSame(h, ch);
        Assert.True(ch.Awoken);
        Assert.Equal("towerbuild", copy.Tag);
        Assert.Equal(42, ch.Value);
        // The reference must lead to the child of this copy, and that child keeps the inactive
        // flag of the template's part.
        Assert.Same(copy.Transform.GetChild(0), ch.Own);
        Assert.False(ch.Own.SceneObject.ActiveSelf);
        Assert.Same(ch.Own.SceneObject.GetComponent<Holder>(), ch.Other);
        Assert.False(ch.Other.Awoken); // its object is inactive
        Assert.Same(outside, ch.Outside);
        Assert.Same(material, ch.Shared);
        // The order is kept: the first entry is the copied child, and the second is still the
        // shared outside object.
        Assert.Equal(new[] { ch.Own, outside.Transform }, ch.Parts);
        Assert.Equal(new[] { ch.Own.SceneObject, outside }, ch.Items);
        Assert.NotSame(h.Numbers, ch.Numbers);
        ch.Numbers.Add(6);
        // Adding 6 to the copy's list leaves the template's list with its single 5.
        Assert.Single(h.Numbers);
        Assert.Equal(new Vector3(0, 3, 0), copy.Transform.Position);
        Assert.Contains(copy, d.Scene.RootObjects);

        // This overload takes a parent in place of a pose, and the clone is placed under it.
        var under = SceneObject.Instantiate(template, outside.Transform);
        Assert.Same(outside.Transform, under.Transform.Parent);
    }

    /// <summary>
    /// A listener is a delegate tied to whatever it captured for the original, here the counter, so
    /// a clone that kept it would act for the wrong button.
    /// </summary>
    [Fact]
    public void A_button_copy_starts_without_the_original_listeners()
    {
        var d = new HeadlessDriver();
        var template = SceneObject.CreateTemplate("button");
        int clicks = 0;
        template.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var copy = SceneObject.Instantiate(template).GetComponent<Button>();
        // The click itself must succeed, otherwise a count of zero would prove nothing about the
        // listeners.
        Assert.True(copy.Click());
        Assert.Equal(0, clicks);
    }
}
