using tivrol;

namespace Stackrun.Game.Shop;

/// <summary>
/// Marks the chosen item's card on each page and keeps that card in view: the shop opens on the page of
/// the chosen item, and an item won by a random unlock on the other sheet brings that sheet round. It
/// sits on an object that is active from the start, so it hears the first choice of a hidden page too.
/// </summary>
public sealed partial class ChosenCardMarks : Component
{
    public SelectedItemManager selectedItemManager;
    /// <summary>Per kind (the kind's number), the mark of every card in shop order.</summary>
    public SceneObject[][] marks = [];
    /// <summary>Per kind, the scroller of its page.</summary>
    public Scroller[] scrollers = [];
    /// <summary>Per kind, its page.</summary>
    public tivrol.Shop.ShopPanel[] pages = [];
    public int cardsPerPage = 3;

    readonly bool[] placed = new bool[2];

    /// <summary>The chosen index last marked per kind (-1 before the first).</summary>
    public int Marked(ItemType type) => marked[Kind(type)];
    readonly int[] marked = { -1, -1 };

    bool WonByDraw(int kind) => kind < pages.Length && pages[kind] != null && pages[kind].Drawing;

    static int Kind(ItemType type) => type == ItemType.Character ? 0 : 1;

    protected override void Awake()
    {
        if (selectedItemManager != null) selectedItemManager.ItemShown += OnShown;
    }

    protected override void OnDestroy()
    {
        if (selectedItemManager != null) selectedItemManager.ItemShown -= OnShown;
    }

    void OnShown(ItemType type, int index)
    {
        int k = Kind(type);
        if (k >= marks.Length) return;
        var cards = marks[k];
        for (int i = 0; i < cards.Length; i++) cards[i]?.SetActive(i == index);
        marked[k] = index;
        if (index < 0 || index >= cards.Length || k >= scrollers.Length || scrollers[k] == null) return;
        int page = index / cardsPerPage;
        var scroller = scrollers[k];
        if (!placed[k]) scroller.JumpTo(page);
        else if (WonByDraw(k) && scroller.CurrentPage != page && scroller.IsActiveAndEnabled) scroller.ScrollTo(page);
        placed[k] = true;
    }
}
