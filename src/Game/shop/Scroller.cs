using System.Collections;
using System.Numerics;

/// <summary>
/// A snapping horizontal scroller on a scroll view's content: a tab press or a drag of more than 0.05 of
/// the scroll range moves the content to a page, closing 10 × the frame time of the distance each frame.
/// </summary>
public sealed partial class Scroller : Component
{
    public ToogleButton toogleButton;
    public ScrollView ScrollPanel;
    public Action<int> ShowActiveItem;
    public RectTransform contentPanel;
    public bool scrolling;
    public Routine moveRoutine;
    public float scrollPosition;

    protected override void Awake()
    {
        contentPanel = GetComponent<RectTransform>();
        if (toogleButton != null) toogleButton.action = ScrollTo;
        if (ScrollPanel != null)
        {
            ScrollPanel.ValueChanged += OnScroll;
            ScrollPanel.RevealAsked += Reveal;
        }
    }

    protected override void OnDestroy()
    {
        if (ScrollPanel != null)
        {
            ScrollPanel.ValueChanged -= OnScroll;
            ScrollPanel.RevealAsked -= Reveal;
        }
    }

    int movingTo = -1;

    /// <summary>The focus went to a card out of view: the sheet that holds it slides in.</summary>
    public void Reveal(RectTransform card)
    {
        int page = PageOf(card);
        if (page < 0 || (scrolling && movingTo == page)) return;
        ScrollTo(page);
    }

    /// <summary>The sheet whose width holds the centre of <paramref name="card"/>, or -1 when it is not on this content.</summary>
    public int PageOf(RectTransform card)
    {
        var rect = contentPanel ?? GetComponent<RectTransform>();
        if (rect == null || card == null) return -1;
        var content = rect.ScreenRect;
        int k = Math.Max(1, Transform.ChildCount);
        float width = content.Width / k;
        if (width <= 0f) return -1;
        return Math.Clamp((int)MathF.Floor((card.ScreenRect.Center.X - content.X) / width), 0, k - 1);
    }

    public void OnScroll(Vector2 p)
    {
        if (scrolling) return;
        if (MathF.Abs(p.X - scrollPosition) <= 0.05f) return;
        ScrollTo(scrollPosition < p.X ? 1 : 0);
    }

    public void ScrollTo(int index)
    {
        ShowActiveItem?.Invoke(index);
        // One move at a time: two would pull the sheets towards each other's page and never arrive.
        if (moveRoutine != null) StopRoutine(moveRoutine);
        moveRoutine = StartRoutine(MoveToPanel(index));
    }

    /// <summary>
    /// Puts the content on page <paramref name="index"/> at once, without a move (the shop opening on the
    /// chosen item's page); works before this component has woken.
    /// </summary>
    public void JumpTo(int index)
    {
        contentPanel ??= GetComponent<RectTransform>();
        int k = Math.Max(1, Transform.ChildCount);
        index = Math.Clamp(index, 0, k - 1);
        contentPanel.AnchoredPosition = new Vector2(TargetX(index), contentPanel.AnchoredPosition.Y);
        // Each child is one viewport wide, so page i sits at normalized position i / (k - 1).
        scrollPosition = k > 1 ? (float)index / (k - 1) : 0f;
    }

    /// <summary>The page the content shows now (the nearest one while it moves).</summary>
    public int CurrentPage
    {
        get
        {
            var rect = contentPanel ?? GetComponent<RectTransform>();
            int k = Math.Max(1, Transform.ChildCount);
            float width = rect.SizeDelta.X / k;
            return width <= 0f ? 0 : Math.Clamp((int)MathF.Round(-rect.AnchoredPosition.X / width), 0, k - 1);
        }
    }

    /// <summary>Anchored x of page <paramref name="index"/>: one content width shared by its children.</summary>
    public float TargetX(int index)
    {
        int k = Math.Max(1, Transform.ChildCount);
        return -(contentPanel.SizeDelta.X / k) * index;
    }

    public IEnumerator MoveToPanel(int index)
    {
        scrolling = true;
        movingTo = index;
        var target = new Vector2(TargetX(index), contentPanel.AnchoredPosition.Y);
        while (true)
        {
            float t = MathF.Min(Time.DeltaTime * 10f, 1f);
            var current = contentPanel.AnchoredPosition;
            var next = current + (target - current) * t;
            contentPanel.AnchoredPosition = next;
            if (Vector2.DistanceSquared(next, target) < 0.5f)
            {
                contentPanel.AnchoredPosition = target;
                moveRoutine = null;
                scrollPosition = ScrollPanel != null ? ScrollPanel.HorizontalNormalizedPosition : 0f;
                scrolling = false;
                yield break;
            }
            yield return null;
        }
    }
}
