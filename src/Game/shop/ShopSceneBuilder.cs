using Stackrun.Game.Content;
using Stackrun.Game.Levels;
using Stackrun.Game.Runner;
using Stackrun.Game.UI;
using Stackrun.Game.Flow;
using System.Numerics;
using tivrol;
using tivrol.Extensions;
using tivrol.Shop;

namespace Stackrun.Game.Shop;

/// <summary>
/// Builds the "Shop" scene: the back button and the balance along the top, the coins-for-video button,
/// the turning preview of the selected item, the tabs, and per kind a snapping scroll view of item cards
/// (two sheets of three) with its random-unlock button.
/// </summary>
static class ShopSceneBuilder
{
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Left = new(0f, 0.5f), BottomRight = new(1f, 0f);
    /// <summary>In a landscape window: from the right edge to the middle of the column of tabs and cards.</summary>
    public const float ColumnRight = SheetWidth / 2f + 20f;

    public const float SheetWidth = 1080f;
    const float CardWidth = 300f, CardHeight = 380f, CardGap = 45f;
    const int CardsPerSheet = 3;
    static readonly Color Shade = new(0.08f, 0.1f, 0.2f, 0.9f);
    static readonly Color Highlight = new(1f, 0.78f, 0.16f, 0.78f);
    static readonly Color TabShown = Art.Orange, TabOther = Color.Hex("#7C8AA8");
    /// <summary>The disc behind a character's drawing on its card.</summary>
    public static readonly Color IconDisc = Color.Hex("#D5E2F5");

    public static void Build(Art art, Sounds sounds, GameSession session)
    {
        WorldBuilder.Light();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        // Above and in front of the pedestal, looking down a little, so the model stands in the upper half.
        camObj.Transform.Position = new Vector3(0, 0.9f, -4.2f);
        camObj.Transform.LookAt(new Vector3(0, -0.05f, 0));
        var camera = camObj.AddComponent<Camera>();
        camera.SkyTop = Color.Hex("#8FB8FF");
        camera.SkyBottom = Color.Hex("#F3E9FF");

        var pedestal = WorldBuilder.Renderer("Pedestal", null, art.Cylinder, new Material("Pedestal", Color.Hex("#FFFDF7")));
        pedestal.Transform.Position = new Vector3(0, -0.1f, 0);
        pedestal.Transform.LocalScale = new Vector3(1.6f, 0.2f, 1.6f);

        var screenCanvas = UiKit.ScreenCanvas();
        var canvas = screenCanvas.Transform;
        var framing = camObj.AddComponent<PreviewFraming>();
        framing.canvas = screenCanvas;
        framing.columnWidth = 2f * ColumnRight;
        framing.cardsTop = 835f;
        framing.topRow = 330f;

        var sfx = new SceneObject("Sounds", canvas);
        AudioSource Source(string name, AudioClip clip) => UiKit.Sound(sfx.Transform, name, clip);
        var click = Source("Click", sounds.Click);

        // Along the top: back, title, balance; the video offer under the balance.
        var back = UiKit.Focus(UiKit.Button("BackButton", canvas, TopLeft, new Vector2(150, -110), new Vector2(220, 120), "BACK", Art.Blue, art, 60), back: true);
        // A landscape window: the whole top row across, the cards in a column at the right, the model at the left.
        var title = UiKit.Label("Title", canvas, "SHOP", 80, Color.White, Top, new Vector2(-85, -110), new Vector2(340, 130), outline: true);
        UiKit.Wide(title, TopLeft, new Vector2(460, -110));
        var (balanceCoin, balance) = UiKit.CoinPill("BalancePill", canvas, TopRight, new Vector2(-230, -110), new Vector2(380, 130), "0", art, 68);
        var video = UiKit.Wide(UiKit.Button("RewardButton", canvas, TopRight, new Vector2(-230, -265), new Vector2(380, 120), "+1000", Art.Orange, art, 60, art.VideoIcon),
            TopRight, new Vector2(-650, -110));

        // The preview: a holder per kind, the models in shop order under a turning parent.
        var previewObj = new SceneObject("Preview");
        var characterHolder = new SceneObject("CharacterPreview", previewObj.Transform);
        var characters = Turntable("Characters", characterHolder.Transform);
        for (int i = 0; i < ShopCatalog.Characters.Length; i++) ShopPreviewModels.Character(i, characters, art).SetActive(i == 0);
        var blockHolder = new SceneObject("BlockPreview", previewObj.Transform);
        var blocks = Turntable("Blocks", blockHolder.Transform);
        for (int i = 0; i < ShopCatalog.Blocks.Length; i++) ShopPreviewModels.Block(i, blocks, art).SetActive(i == 0);
        blockHolder.SetActive(false);

        var coins = InterfaceBuilder.CoinAnimator(canvas, art, sounds, balanceCoin.Transform);

        var manager = previewObj.AddComponent<SelectedItemManager>();
        manager.CharacterParent = characters;
        manager.BlockParent = blocks;
        manager.coinManager = coins;
        manager.TextScore = balance;
        manager.scoreBoxWidth = balance.Rect.SizeDelta.X;
        manager.ReawardedPosition = video.Transform;
        manager.reawrdButtonSound = Source("RewardSound", sounds.Button);
        manager.buyCharctereButtonSound = Source("BuySound", sounds.CoinGet);
        video.OnClick.AddListener(() => manager.rewardUnlock(0));

        // The tabs.
        var tabsRect = UiKit.Wide(UiKit.Rect("Tabs", canvas, Bottom, new Vector2(0, 770), new Vector2(1000, 130)), BottomRight, new Vector2(-ColumnRight, 770));
        var tabCharacters = UiKit.Button("CharactersTab", tabsRect.Transform, Left, new Vector2(245, 0), new Vector2(480, 120), "CHARACTERS", TabShown, art, 54);
        var tabBlocks = UiKit.Button("BlocksTab", tabsRect.Transform, Left, new Vector2(755, 0), new Vector2(480, 120), "BLOCKS", TabOther, art, 54);
        var tabs = tabsRect.SceneObject.AddComponent<ToogleButton>();
        tabs.shownColor = TabShown;
        tabs.otherColor = TabOther;

        var tabButtons = new[] { tabCharacters, tabBlocks };
        var refuse = Source("RefuseSound", sounds.Lose);
        var characterParts = Page(canvas, "Characters", ItemType.Character, art, tabButtons, refuse);
        var blockParts = Page(canvas, "Blocks", ItemType.Block, art, tabButtons, refuse);
        var characterPage = characterParts.Panel;
        var blockPage = blockParts.Panel;
        blockPage.Transform.Parent.Parent.SceneObject.SetActive(false);
        blockPage.SceneObject.SetActive(false);

        var shopObj = new SceneObject("ShopManager", canvas);
        // Woken with the scene (its object is active from the start), before the pages show their choices.
        var marks = shopObj.AddComponent<ChosenCardMarks>();
        marks.selectedItemManager = manager;
        marks.marks = [characterParts.Marks, blockParts.Marks];
        marks.scrollers = [characterParts.Scroller, blockParts.Scroller];
        marks.pages = [characterPage, blockPage];
        marks.cardsPerPage = CardsPerSheet;
        var shop = shopObj.AddComponent<ShopManager>();
        shop.selectedItemManager = manager;
        shop.toogleButton = tabs;
        shop.shopPanels = [characterPage, blockPage];
        shop.gooBackSound = Source("BackSound", sounds.Button);
        shop.buyButtonSound = Source("SelectSound", sounds.Click);
        shop.noCurrencySound = refuse;
        back.OnClick.AddListener(shop.gooBack);
        back.SceneObject.AddComponent<SceneExit>().Button = back;
    }

    static Transform Turntable(string name, Transform holder)
    {
        var o = new SceneObject(name, holder);
        o.Transform.LocalRotation = Rotation.Euler(0, 180, 0); // facing the camera to begin with
        o.AddComponent<Spinner>().degreesPerSecond = 35f;
        return o.Transform;
    }

    readonly record struct PageParts(ShopPanel Panel, Scroller Scroller, SceneObject[] Marks);

    /// <summary>
    /// A kind's scroll view: its content holds the shelf and the page, two children for the two sheets the
    /// scroller snaps to; under the cards, a dot per sheet and the page's buy button.
    /// </summary>
    static PageParts Page(Transform canvas, string name, ItemType type, Art art, Button[] tabs, AudioSource refuse)
    {
        var viewRect = UiKit.Wide(UiKit.Rect(name + "View", canvas, Bottom, new Vector2(0, 360), new Vector2(SheetWidth, 640)), BottomRight, new Vector2(-ColumnRight, 360));
        var view = viewRect.SceneObject.AddComponent<ScrollView>();
        view.DecelerationRate = 0f; // the scroller snaps; no fling to fight it

        int count = ShopCatalog.Count(type);
        int sheets = (count + CardsPerSheet - 1) / CardsPerSheet;
        // Pivot at the top left: anchored x 0 shows the first sheet, -SheetWidth the second.
        var content = new SceneObject("Content", viewRect.Transform).AddComponent<RectTransform>()
            .Place(TopLeft, new Vector2(0, -4), new Vector2(SheetWidth * sheets, CardHeight + 40), new Vector2(0, 1));
        view.Content = content;
        var shelf = UiKit.Rect("Shelf", content.Transform, Left, new Vector2(SheetWidth * sheets / 2f, 0), new Vector2(SheetWidth * sheets - 40, CardHeight + 30));
        UiKit.Image(shelf, art.Card, new Color(1f, 1f, 1f, 0.22f));
        var scroller = content.SceneObject.AddComponent<Scroller>();
        scroller.ScrollPanel = view;

        var pageRect = UiKit.Stretch(name + "Page", content.Transform);
        var page = pageRect.SceneObject.AddComponent<ShopPanel>();
        page.itemType = type;
        page.tabButtons = tabs;
        UnlockHint hint = null; // made with the buy button below; a locked card's press asks it
        var marks = new SceneObject[count];
        for (int i = 0; i < count; i++) marks[i] = Card(pageRect.Transform, page, type, i, art, () => hint.Answer());

        Dots(viewRect.Transform, scroller, sheets, art);

        var buy = UiKit.Rect("BuyButton", viewRect.Transform, Bottom, new Vector2(0, 92), new Vector2(720, 164));
        var buyImage = UiKit.Image(buy, art.Rounded, Art.Green, shadow: true);
        var buyButton = buy.SceneObject.AddComponent<Button>();
        buyButton.TargetGraphic = buyImage;
        var caption = UiKit.Label("Text", buy.Transform, "UNLOCK RANDOM", 50, Color.White, Centre, new Vector2(0, 34), new Vector2(680, 70), outline: true);
        var coin = UiKit.Rect("Coin", buy.Transform, Centre, new Vector2(-95, -36), new Vector2(62, 62));
        UiKit.Image(coin, art.CoinIcon, Color.White, raycast: false);
        UiKit.Label("Price", buy.Transform, GameConstants.Prices.ItemPrice.ToString(), 60, Art.Gold, Centre, new Vector2(40, -36), new Vector2(200, 72), outline: true);
        buyButton.OnClick.AddListener(page.OnBuyClick);
        page.buyButton = buyButton;

        hint = buy.SceneObject.AddComponent<UnlockHint>();
        hint.button = buy;
        hint.caption = caption;
        hint.page = page;
        hint.refuseSound = refuse;
        hint.idleText = caption.Text;
        buyButton.OnRefused.AddListener(hint.RefusedPress);
        return new PageParts(page, scroller, marks);
    }

    /// <summary>A dot per sheet between the cards and the buy button; the shown sheet's dot is lit, a pressed dot scrolls to its sheet.</summary>
    static void Dots(Transform view, Scroller scroller, int sheets, Art art)
    {
        const float size = 32f, gap = 30f;
        var row = UiKit.Rect("PageDots", view, Bottom, new Vector2(0, 196), new Vector2(sheets * (size + gap) + 40, 48));
        var dots = row.SceneObject.AddComponent<PageDots>();
        dots.scroller = scroller;
        dots.shownColour = Art.Orange;
        dots.otherColour = Art.Ink.WithAlpha(0.3f);
        dots.dots = new Image[sheets];
        for (int i = 0; i < sheets; i++)
        {
            float x = (i - (sheets - 1) / 2f) * (size + gap);
            var dot = UiKit.Rect("Dot" + i, row.Transform, Centre, new Vector2(x, 0), new Vector2(size, size));
            dots.dots[i] = UiKit.Image(dot, art.Circle, dots.otherColour);
            var press = dot.SceneObject.AddComponent<Button>();
            int sheet = i;
            press.OnClick.AddListener(() => scroller.ScrollTo(sheet));
        }
    }

    /// <summary>
    /// One item card: named as the stored list names it, a button that selects it, a lock child, and the
    /// chosen mark (returned, hidden). A press while it is locked asks <paramref name="lockedPress"/> too.
    /// </summary>
    static SceneObject Card(Transform page, ShopPanel panel, ItemType type, int index, Art art, Action lockedPress)
    {
        int sheet = index / CardsPerSheet, slot = index % CardsPerSheet;
        float x = sheet * SheetWidth + CardGap + CardWidth / 2f + slot * (CardWidth + CardGap);
        var card = UiKit.Rect(ShopCatalog.NameOf(type, index), page, Left, new Vector2(x, 0), new Vector2(CardWidth, CardHeight));
        var bg = UiKit.Image(card, art.Card, Art.PanelWhite, shadow: true);
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(() => panel.SelectItem(index));

        var icon = UiKit.Rect("Icon", card.Transform, Centre, new Vector2(0, 40), new Vector2(220, 220));
        if (type == ItemType.Character) CharacterIcon(icon.Transform, ShopCatalog.Characters[index], art);
        else BlockIcon(icon.Transform, ShopCatalog.Blocks[index], art);
        string title = type == ItemType.Character ? ShopCatalog.Characters[index].Title : ShopCatalog.Blocks[index].Title;
        UiKit.Label("Name", card.Transform, title, 46, Art.Ink, Bottom, new Vector2(0, 50), new Vector2(CardWidth - 30, 70));

        var lockRect = UiKit.Stretch("Lock", card.Transform);
        var itemLock = lockRect.SceneObject.AddComponent<ShopItemlock>();
        var overlap = UiKit.Stretch("Overlap", lockRect.Transform);
        UiKit.Image(overlap, art.Card, Shade, raycast: false);
        UiKit.Label("Mark", overlap.Transform, "?", 150, Color.White, Centre, new Vector2(0, 30), new Vector2(200, 200), outline: true);
        UiKit.Label("Locked", overlap.Transform, "LOCKED", 40, Color.White, Bottom, new Vector2(0, 50), new Vector2(CardWidth - 30, 60));
        var blur = UiKit.Stretch("Blur", lockRect.Transform);
        UiKit.Image(blur, art.Card, Highlight, raycast: false);
        blur.SceneObject.SetActive(false);
        itemLock.Overlap = overlap.SceneObject;
        itemLock.Blur = blur.SceneObject;
        button.OnClick.AddListener(() => { if (itemLock.Overlap.ActiveSelf) lockedPress(); });

        var mark = UiKit.Rect("ChosenMark", card.Transform, TopRight, new Vector2(-34, -34), new Vector2(84, 84));
        UiKit.Image(mark, art.CheckMark, Color.White, raycast: false);
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    static void Shape(Transform parent, string name, Sprite sprite, Color colour, Vector2 at, Vector2 size)
    {
        var r = UiKit.Rect(name, parent, Centre, at, size);
        UiKit.Image(r, sprite, colour, raycast: false);
    }

    /// <summary>
    /// A flat drawing of the chunky figure in its model's colours: legs, body, arms, head and its one
    /// feature, on a soft disc so that a white head still stands out from the white card.
    /// </summary>
    static void CharacterIcon(Transform icon, CharacterLook look, Art art)
    {
        Shape(icon, "Disc", art.Circle, IconDisc, new Vector2(0, 10), new Vector2(220, 220));
        bool hair = look.Hair.A > 0f;
        if (hair && look.Feature == CharacterFeature.Bow)
        {
            Shape(icon, "BunLeft", art.Circle, look.Hair, new Vector2(-40, 62), new Vector2(34, 34));
            Shape(icon, "BunRight", art.Circle, look.Hair, new Vector2(40, 62), new Vector2(34, 34));
        }
        Shape(icon, "LegLeft", art.Square, look.Trousers, new Vector2(-22, -80), new Vector2(36, 60));
        Shape(icon, "LegRight", art.Square, look.Trousers, new Vector2(22, -80), new Vector2(36, 60));
        Shape(icon, "ArmLeft", art.Rounded, look.Shirt, new Vector2(-64, -18), new Vector2(26, 72));
        Shape(icon, "ArmRight", art.Rounded, look.Shirt, new Vector2(64, -18), new Vector2(26, 72));
        Shape(icon, "HandLeft", art.Circle, look.Skin, new Vector2(-64, -58), new Vector2(24, 24));
        Shape(icon, "HandRight", art.Circle, look.Skin, new Vector2(64, -58), new Vector2(24, 24));
        Shape(icon, "Body", art.Square, look.Shirt, new Vector2(0, -20), new Vector2(96, 76));
        if (hair) Shape(icon, "Hair", art.Circle, look.Hair, new Vector2(0, 58), new Vector2(82, 74));
        Shape(icon, "Head", art.Circle, look.Skin, new Vector2(0, 50), new Vector2(76, 76));
        switch (look.Feature)
        {
            case CharacterFeature.Cap:
                Shape(icon, "Cap", art.Square, look.Accent, new Vector2(0, 84), new Vector2(78, 22));
                Shape(icon, "Brim", art.Square, look.Accent, new Vector2(34, 76), new Vector2(44, 10));
                break;
            case CharacterFeature.Bow:
                Shape(icon, "BowLeft", art.Circle, look.Accent, new Vector2(-18, 94), new Vector2(30, 24));
                Shape(icon, "BowRight", art.Circle, look.Accent, new Vector2(18, 94), new Vector2(30, 24));
                break;
            case CharacterFeature.Helmet:
                Shape(icon, "Helmet", art.Square, look.Accent, new Vector2(0, 66), new Vector2(86, 54));
                Shape(icon, "Visor", art.Square, Art.Ink, new Vector2(0, 54), new Vector2(62, 10));
                break;
            case CharacterFeature.Ears:
                // White ears, pink inside, as on the model.
                Shape(icon, "EarLeft", art.Rounded, look.Skin, new Vector2(-18, 104), new Vector2(20, 58));
                Shape(icon, "EarRight", art.Rounded, look.Skin, new Vector2(18, 104), new Vector2(20, 58));
                Shape(icon, "InnerLeft", art.Rounded, look.Accent, new Vector2(-18, 104), new Vector2(10, 40));
                Shape(icon, "InnerRight", art.Rounded, look.Accent, new Vector2(18, 104), new Vector2(10, 40));
                break;
            case CharacterFeature.Antenna:
                Shape(icon, "Antenna", art.Square, look.Trousers, new Vector2(0, 98), new Vector2(6, 26));
                Shape(icon, "Tip", art.Circle, look.Accent, new Vector2(0, 112), new Vector2(18, 18));
                break;
            case CharacterFeature.Crown:
                Shape(icon, "Crown", art.Square, look.Accent, new Vector2(0, 92), new Vector2(60, 22));
                Shape(icon, "PointLeft", art.Square, look.Accent, new Vector2(-22, 106), new Vector2(12, 14));
                Shape(icon, "PointMiddle", art.Square, look.Accent, new Vector2(0, 108), new Vector2(12, 18));
                Shape(icon, "PointRight", art.Square, look.Accent, new Vector2(22, 106), new Vector2(12, 14));
                break;
        }
    }

    /// <summary>A flat cube: a lighter top, the face, a darker side.</summary>
    static void BlockIcon(Transform icon, BlockLook look, Art art)
    {
        var c = look.Colour;
        Shape(icon, "Side", art.Square, new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, 1f), new Vector2(18, -6), new Vector2(150, 150));
        Shape(icon, "Top", art.Square, Color.Lerp(c, Color.White, 0.4f), new Vector2(-6, 18), new Vector2(150, 150));
        Shape(icon, "Face", art.Rounded, c, new Vector2(-12, -12), new Vector2(150, 150));
    }
}
