/*
 * Presses its way through the shop scene and checks what the player sees: the opening sheet, the
 * marked card, the lit dot, the refusal hint and the card colours. The nested Shop fixture hands a
 * store seed to the game, loads the scene and finds each item type's parts by walking the built
 * hierarchy, so its lookups depend on how the scene is nested. The tests then tap, step frames and
 * read the result, since shakes and sheet moves take several frames to finish.
 */
using Stackrun.Game.Content;
using Stackrun.Game.Shop;
using System.Numerics;
using tivrol;
using tivrol.Shop;

namespace Stackrun.Tests.Game;

/// <summary>What the shop tells the player: where the chosen item is, that there is a second sheet, and why a press did nothing.</summary>
public class ShopGuideTests
{
    sealed class Shop : GameFixture
    {
        public Shop(Action<PreferenceStore> seed) : base(seed: seed)
        {
            Runtime.Scenes.Load("Shop");
            // Two frames let the scene load and its components start before a test looks anything
            // up.
            Driver.Step(2);
        }

        /// <summary>
        /// Find gives null when no panel has the type, so a missing page shows up as a null
        /// reference in the helpers built on this one.
        /// </summary>
        public ShopPanel Page(ItemType t) => Array.Find(ShopManager.instance.shopPanels, p => p.itemType == t);
        public Scroller ScrollerOf(ItemType t) => Page(t).Transform.Parent.SceneObject.GetComponent<Scroller>();
        /// <summary>
        /// The dots sit one level above the scroller, beside the moving content. Passing true also
        /// finds them on a tab that is not open.
        /// </summary>
        public PageDots DotsOf(ItemType t) => Page(t).Transform.Parent.Parent.SceneObject.GetComponentInChildren<PageDots>(true);
        public UnlockHint HintOf(ItemType t) => Page(t).buyButton.SceneObject.GetComponent<UnlockHint>();
        public Label Caption(ItemType t) => HintOf(t).caption;

        /// <summary>The cards whose chosen mark is shown.</summary>
        public List<int> Marked(ItemType t)
        {
            var marked = new List<int>();
            var page = Page(t).Transform;
            // A card's child index is its item number, so the list compares directly with the
            // stored selection. Collecting all marked cards also exposes two marks at once.
            for (int i = 0; i < page.ChildCount; i++)
                if (page.GetChild(i).Find("ChosenMark").SceneObject.ActiveSelf) marked.Add(i);
            return marked;
        }

        /// <summary>A press and release on a button's middle, whether or not it takes presses.</summary>
        public void PressOn(Button b)
        {
            // The draw list is rebuilt first, so that the press meets the layout as it stands now.
            Runtime.Ui.RebuildDrawList();
            Driver.Tap(b.SceneObject.GetComponent<RectTransform>().ScreenRect.Center);
        }
    }

    /// <summary>
    /// A sheet holds three cards, so character 2 is the last on sheet 0, while character 4 and
    /// block 5 are on sheet 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 0)]
    [InlineData(4, 1, 0)]
    [InlineData(5, 1, 5)]
    public void The_shop_opens_on_the_page_of_the_chosen_item_with_its_card_marked_and_its_dot_lit(int character, int characterSheet, int block)
    {
        using var g = new Shop(s =>
        {
            // The characters selected by the rows, and the neighbours tapped later, are all
            // unlocked, so a tap chooses a card instead of being refused.
            s.SetString("UnlockedCharacters", "boy+girl+knight+bunny+king+robot");
            s.SetString("UnlockedBlocks", "block0+block5");
            s.SetInt("SelectedCharacter", character);
            s.SetInt("SelectedBlock", block);
        });
        var chars = g.ScrollerOf(ItemType.Character);
        var page = g.Page(ItemType.Character);
        Assert.Equal(characterSheet, chars.CurrentPage);
        // The content shifts left by one sheet width per page, so sheet 1 rests at minus
        // SheetWidth.
        Assert.Equal(-ShopSceneBuilder.SheetWidth * characterSheet, chars.contentPanel.AnchoredPosition.X);
        Assert.Equal([character], g.Marked(ItemType.Character));
        Assert.Equal(characterSheet, g.DotsOf(ItemType.Character).Shown);
        Assert.Equal(2, g.DotsOf(ItemType.Character).dots.Length);
        g.Driver.Step(30);
        Assert.Equal(characterSheet, chars.CurrentPage); // it stays there: no snap back to the first sheet

        // Choosing another card of the sheet moves the mark.
        int other = character == 0 ? 1 : character - 1;
        Assert.True(g.Driver.Tap(page.Transform.GetChild(other).SceneObject.GetComponent<Button>()));
        Assert.Equal([other], g.Marked(ItemType.Character));

        // The hidden page was placed too: the blocks tab shows the chosen block's sheet at once.
        Assert.True(g.Driver.Tap(g.Driver.FindButton("BlocksTab")));
        g.Driver.Step();
        // Integer division by the three cards of a sheet: block 5 gives sheet 1 and block 0 gives
        // sheet 0.
        Assert.Equal(block / 3, g.ScrollerOf(ItemType.Block).CurrentPage);
        Assert.Equal(block / 3, g.DotsOf(ItemType.Block).Shown);
        Assert.Equal([block], g.Marked(ItemType.Block));
    }

    [Fact]
    public void A_pressed_dot_brings_its_sheet_round()
    {
        using var g = new Shop(null);
        var dots = g.DotsOf(ItemType.Character);
        Assert.Equal(0, dots.Shown);
        Assert.True(g.Driver.Tap(dots.dots[1].SceneObject.GetComponent<Button>()));
        Assert.True(g.Driver.StepUntil(() => !g.ScrollerOf(ItemType.Character).scrolling, 120));
        // The dots are read one frame after the sheets come to rest, which gives them time to
        // follow.
        g.Driver.Step();
        Assert.Equal(1, dots.Shown);
        Assert.Equal(1, g.ScrollerOf(ItemType.Character).CurrentPage);
    }

    [Fact]
    public void A_dot_pressed_while_the_sheets_move_takes_them_to_its_sheet_and_a_drag_works_after()
    {
        using var g = new Shop(null);
        var dots = g.DotsOf(ItemType.Character);
        var scroller = g.ScrollerOf(ItemType.Character);
        Assert.True(g.Driver.Tap(dots.dots[1].SceneObject.GetComponent<Button>()));
        g.Driver.Step(4); // part way over
        // Makes sure the next press really falls within the move; without this the test could pass
        // on sheets already at rest.
        Assert.True(scroller.scrolling);
        Assert.True(g.Driver.Tap(dots.dots[0].SceneObject.GetComponent<Button>()));
        Assert.True(g.Driver.StepUntil(() => !scroller.scrolling, 120), "the sheets came to rest");
        Assert.Equal(scroller.TargetX(0), scroller.contentPanel.AnchoredPosition.X);

        // The scroll handler is called directly with x at 1. Ending on sheet 1 shows that the
        // interrupted move left the scroller able to start another.
        scroller.OnScroll(new Vector2(1f, 0f)); // a drag towards the second sheet
        Assert.True(g.Driver.StepUntil(() => !scroller.scrolling, 120));
        Assert.Equal(scroller.TargetX(1), scroller.contentPanel.AnchoredPosition.X);
    }

    /// <summary>
    /// The price is 5000, so a balance of 1234 leaves 5000 - 1234 = 3766 to find, and 4999 leaves
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1234, "NEED 3766 MORE")]
    [InlineData(4999, "NEED 1 MORE")]
    [InlineData(0, "NEED 5000 MORE")]
    public void A_locked_card_or_the_unlock_button_pressed_short_of_coins_shakes_it_and_says_how_many_are_needed(int balance, string said)
    {
        using var g = new Shop(s => s.SetInt("current_score", balance));
        var page = g.Page(ItemType.Character);
        var hint = g.HintOf(ItemType.Character);
        // The resting place is kept to show that the shake moves the button and then puts it back
        // exactly.
        var home = page.buyButton.SceneObject.GetComponent<RectTransform>().AnchoredPosition;
        Assert.Equal("UNLOCK RANDOM", g.Caption(ItemType.Character).Text);
        Assert.False(page.buyButton.Interactable);

        // A locked card (the second one).
        Assert.True(g.Driver.Tap(page.Transform.GetChild(1).SceneObject.GetComponent<Button>()));
        Assert.True(hint.Shaking);
        Assert.Equal(said, g.Caption(ItemType.Character).Text);
        // Six frames in, the shake is under way and the button must be off its resting place.
        g.Driver.Step(6);
        Assert.NotEqual(home, page.buyButton.SceneObject.GetComponent<RectTransform>().AnchoredPosition);
        // Three seconds outlast both the shake and the changed caption, so the button is back to
        // normal before the second press.
        g.Driver.StepSeconds(3f);
        Assert.False(hint.Shaking);
        Assert.Equal(home, page.buyButton.SceneObject.GetComponent<RectTransform>().AnchoredPosition);
        Assert.Equal("UNLOCK RANDOM", g.Caption(ItemType.Character).Text);

        // The unlock button itself, which does not take the press: the refusal is heard and answered.
        int plays = g.Runtime.Audio.PlayCount;
        g.PressOn(page.buyButton);
        Assert.True(hint.Shaking);
        Assert.Equal(said, g.Caption(ItemType.Character).Text);
        Assert.Contains("lose", g.Runtime.Audio.Played);
        Assert.True(g.Runtime.Audio.PlayCount > plays);
        // A refused press must neither start a draw nor take coins.
        Assert.False(page.Drawing);
        Assert.Equal(balance, g.Store.GetInt("current_score"));
    }

    [Fact]
    public void With_coins_enough_a_locked_card_points_at_the_button_without_a_sum_and_an_unlocked_card_is_no_refusal()
    {
        // 6000 covers the price of 5000, so nothing is missing and the caption has no sum to
        // state.
        using var g = new Shop(s => s.SetInt("current_score", 6000));
        var page = g.Page(ItemType.Character);
        var hint = g.HintOf(ItemType.Character);
        Assert.True(g.Driver.Tap(page.Transform.GetChild(0).SceneObject.GetComponent<Button>())); // the boy, unlocked
        Assert.False(hint.Shaking);
        // This card is locked, so its press still shakes the button, which is the way to unlock
        // it.
        Assert.True(g.Driver.Tap(page.Transform.GetChild(2).SceneObject.GetComponent<Button>()));
        Assert.True(hint.Shaking);
        Assert.Equal("UNLOCK RANDOM", g.Caption(ItemType.Character).Text);
    }

    [Fact]
    public void Every_character_card_is_drawn_in_its_model_colours()
    {
        using var g = new Shop(s => s.SetString("UnlockedCharacters", "boy+girl+knight+bunny+king+robot"));
        var page = g.Page(ItemType.Character).Transform;
        var models = ShopManager.instance.selectedItemManager.CharacterParent;
        // Card, model and catalogue entry are matched by index alone, so the three must keep the
        // same order.
        for (int i = 0; i < page.ChildCount; i++)
        {
            var modelColours = new HashSet<Color>();
            // Inactive renderers are included, so a model that is not on display still gives its
            // colours.
            foreach (var r in models.GetChild(i).SceneObject.GetComponentsInChildren<MeshRenderer>(true)) modelColours.Add(r.Material.Color);
            var icon = page.GetChild(i).Find("Icon");
            foreach (var img in icon.SceneObject.GetComponentsInChildren<Image>(true))
            {
                if (img.Name is "Disc" or "Visor") continue; // the card's own backdrop, and a line drawn for the face
                // The set compares exact colours, so a shade merely close to the model's fails,
                // and the message names the card and image.
                Assert.True(modelColours.Contains(img.Color), $"{ShopCatalog.Characters[i].Name}: the card's {img.Name} is {img.Color}, which the model does not wear");
            }
        }
        // And the white bunny stands on a disc that is not white, so its head shows on the white card.
        Assert.NotEqual(ShopCatalog.Characters[3].Skin, ShopSceneBuilder.IconDisc);
    }
}
