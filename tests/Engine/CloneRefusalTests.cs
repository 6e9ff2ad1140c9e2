/*
 * Checks that instantiating a template refuses a component whose collection the copy would share
 * with the original, and accepts one that replaces its collection when cloned. Sharers pairs each
 * offending component with the field and type names the error must contain, and AddSharer attaches
 * the component by name. The HeadlessDriver made at the start of each test supplies the scene and
 * the lifecycle counts.
 */
namespace Stackrun.Tests.Engine;

public partial class CloneRefusalTests
{
    sealed partial class SharesQueue : Component { Queue<int> waiting = new(); public Queue<int> Waiting => waiting; }
    sealed partial class SharesDictionary : Component { public Dictionary<string, int> Counts = new(); }
    sealed partial class SharesGrid : Component { public int[,] Cells = new int[2, 2]; }
    sealed partial class SharesThroughObject : Component { public object Anything = new HashSet<string>(); }
    sealed partial class OwnQueue : Component
    {
        Queue<int> waiting = new();
        public Queue<int> Waiting => waiting;
        /// <summary>
        /// When this runs, the field still holds the template's queue; copying it keeps the items
        /// and gives the clone a queue of its own.
        /// </summary>
        protected override void OnCloned() => waiting = new Queue<int>(waiting);
    }

    /// <summary>
    /// The type is that of the value held, not of the declared field: Anything is declared as
    /// object, yet HashSet&lt;String&gt; is expected.
    /// </summary>
    public static TheoryData<string, string, string> Sharers => new()
    {
        { nameof(SharesQueue), "SharesQueue.waiting", "Queue<Int32>" },
        { nameof(SharesDictionary), "SharesDictionary.Counts", "Dictionary<String, Int32>" },
        { nameof(SharesGrid), "SharesGrid.Cells", "Int32[,]" },
        { nameof(SharesThroughObject), "SharesThroughObject.Anything", "HashSet<String>" },
    };

    static void AddSharer(SceneObject o, string kind)
    {
        // A new sharer needs its own case, as an unlisted name falls through to
        // SharesThroughObject.
        switch (kind)
        {
            case nameof(SharesQueue): o.AddComponent<SharesQueue>(); break;
            case nameof(SharesDictionary): o.AddComponent<SharesDictionary>(); break;
            case nameof(SharesGrid): o.AddComponent<SharesGrid>(); break;
            default: o.AddComponent<SharesThroughObject>(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Sharers))]
    public void A_collection_the_copy_would_share_is_refused_by_name_and_leaves_nothing_behind(string kind, string field, string typeName)
    {
        var d = new HeadlessDriver();
        var template = SceneObject.CreateTemplate("crate");
        // The component sits on a child, while the message must name the template's root, 'crate'.
        AddSharer(new SceneObject("lid", template.Transform), kind);
        // Counted after the template is complete, so only leftovers of the failed copy could
        // change the numbers.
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
        // Enqueued on the copy alone: the original must stay at 1 while the copy holds the
        // inherited 1 and then 2.
        copy.Waiting.Enqueue(2);
        Assert.Equal(new[] { 1 }, own.Waiting);
        Assert.Equal(new[] { 1, 2 }, copy.Waiting);
    }
}
