using System.Numerics;

namespace Stackrun.Tests.Engine;

/// <summary>
/// The draw list lays items out going down the tree and keeps what did not change; its rectangles must
/// be exactly the ones the properties work out, however the tree is built and whatever moves in it.
/// </summary>
public class LayoutPassTests
{
    static RectTransform Item(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, float scale = 1f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.AnchoredPosition = position; r.SizeDelta = size; r.Pivot = new Vector2(0.3f, 0.7f);
        o.AddComponent<Image>();
        return r;
    }

    static void SameAsProperties(HeadlessDriver d, int expectedItems)
    {
        d.Runtime.Ui.RebuildDrawList();
        var list = d.Runtime.Ui.DrawList;
        Assert.Equal(expectedItems, list.Count);
        foreach (var item in list)
        {
            var rt = item.Graphic.Rect;
            Assert.Equal(rt.ScreenRect, item.ScreenRect);
            Assert.Equal(rt.LayoutRect, item.LayoutRect);
        }
    }

    [Fact]
    public void Laid_out_rectangles_match_the_properties_through_scales_stretches_plain_objects_and_changes()
    {
        var d = new HeadlessDriver(width: 540, height: 960);
        var canvasObject = new SceneObject("canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.AddComponent<RectTransform>();
        var panel = Item("panel", root.Transform, new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), new Vector2(12, -30), new Vector2(-40, 20), 0.9f);
        var card = Item("card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-50, 25), new Vector2(300, 180), 1.2f);
        var plain = new SceneObject("plain", card.Transform); // no item of its own: what is under it lays out on the canvas
        var badge = Item("badge", plain.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(60, 60));
        var label = Item("label", card.Transform, Vector2.Zero, Vector2.One, new Vector2(3, 4), new Vector2(-10, -10), 0.75f);
        SameAsProperties(d, 4);

        var before = label.laidVersion;
        SameAsProperties(d, 4);
        Assert.Equal(before, label.laidVersion); // nothing changed: not laid out again

        panel.AnchoredPosition += new Vector2(7, -3); // a parent moves: all below follow
        SameAsProperties(d, 4);
        Assert.NotEqual(before, label.laidVersion);

        card.Transform.LocalScale = new Vector3(0.5f, 0.8f, 1f);
        badge.SizeDelta = new Vector2(80, 40);
        label.Pivot = new Vector2(0, 1);
        SameAsProperties(d, 4);

        d.Runtime.Screen.Resize(960, 540); // the canvas's scale changes
        SameAsProperties(d, 4);

        plain.Transform.SetParent(panel.Transform, false);
        card.SceneObject.SetActive(false);
        SameAsProperties(d, 2); // the panel and the badge, now under the panel's plain object
    }
}
