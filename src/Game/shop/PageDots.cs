namespace Stackrun.Game.Shop;

/// <summary>
/// A row of dots under a page of cards, one per sheet, the shown sheet's dot lit: the player sees that
/// there is more to the side. A dot pressed brings its sheet round.
/// </summary>
public sealed partial class PageDots : Component
{
    public Scroller scroller;
    public Image[] dots = [];
    public Color shownColour = Color.White;
    public Color otherColour = new(1f, 1f, 1f, 0.4f);

    int shown = -1;

    /// <summary>The sheet whose dot is lit.</summary>
    public int Shown => shown;

    protected override void Update()
    {
        if (scroller == null) return;
        int page = scroller.CurrentPage;
        if (page == shown) return;
        shown = page;
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].Color = i == page ? shownColour : otherColour;
            dots[i].Transform.LocalScale = System.Numerics.Vector3.One * (i == page ? 1.25f : 1f);
        }
    }
}
