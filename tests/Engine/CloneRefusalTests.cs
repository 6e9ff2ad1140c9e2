/*
 * Checks that cloning a template never leaves the copy sharing a queue, dictionary or grid with it
 * unnoticed. Three small components hold such a field and must make Instantiate throw, while a
 * fourth replaces its queue in OnCloned and is accepted.
 */
namespace Stackrun.Tests.Engine;

public class CloneRefusalTests
{
    sealed class SharesQueue : Component { Queue<int> waiting = new(); public Queue<int> Waiting => waiting; }
    sealed class SharesDictionary : Component { public Dictionary<string, int> Counts = new(); }
    sealed class SharesGrid : Component { public int[,] Cells = new int[2, 2]; }
    sealed class OwnQueue : Component
    {
        Queue<int> waiting = new();
        public Queue<int> Waiting => waiting;
        /// <summary>
        /// When this runs the field still holds the template's queue, so the new one starts with
        /// the same items.
        /// </summary>
        protected override void OnCloned() => waiting = new Queue<int>(waiting);
    }

    [Theory]
    [InlineData(typeof(SharesQueue), "SharesQueue.waiting", "Queue<Int32>")]
    [InlineData(typeof(SharesDictionary), "SharesDictionary.Counts", "Dictionary<String, Int32>")]
    [InlineData(typeof(SharesGrid), "SharesGrid.Cells", "Int32[,]")]
    public void A_collection_the_copy_would_share_is_refused_by_name_and_leaves_nothing_behind(Type kind, string field, string typeName)
    {
        var d = new HeadlessDriver();
        var template = SceneObject.CreateTemplate("crate");
        // The component sits on a child, so the check has to reach below the root; the message
        // still names the root, 'crate'.
        new SceneObject("lid", template.Transform).AddComponent(kind);
        // Counted after the template is built, so any difference later comes from the refused
        // clone.
        int roots = d.Scene.RootObjects.Count, components = d.Runtime.Lifecycle.ComponentCount;

        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
        Assert.Contains("'crate'", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(typeName, e.Message);
        Assert.Equal(roots, d.Scene.RootObjects.Count);
        Assert.Equal(components, d.Runtime.Lifecycle.ComponentCount);
    }

    [Fact]
    public void A_collection_the_component_replaces_when_cloned_is_its_own()
    {
        var d = new HeadlessDriver();
        var template = SceneObject.CreateTemplate("crate");
        var own = template.AddComponent<OwnQueue>();
        own.Waiting.Enqueue(1);
        var copy = SceneObject.Instantiate(template).GetComponent<OwnQueue>();
        copy.Waiting.Enqueue(2);
        Assert.Equal(new[] { 1 }, own.Waiting);
        // The 1 was carried over and the 2 went to the copy alone. A shared queue would show both
        // numbers on the template as well.
        Assert.Equal(new[] { 1, 2 }, copy.Waiting);
    }
}
