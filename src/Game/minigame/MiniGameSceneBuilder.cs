/*
 * Builds the prize screen's objects and wires them together; the play itself runs in
 * MiniGameManager and PrizeItem. Build works from the back of the screen forwards: camera, canvas,
 * background, top bar, grid of chests, bottom buttons, coin animation. Chest makes one grid slot
 * and hands its two faces to a PrizeItem. The manager goes onto the canvas object last, once the
 * label, buttons and grid it refers to exist. It gets no list of chests: it searches below
 * ItemsParent for them, so a chest placed elsewhere would never pay out.
 */
using Stackrun.Game.Content;
using Stackrun.Game.UI;
using MiniGame;
using System.Numerics;
using tivrol.Extensions;

namespace Stackrun.Game.MiniGames;

/// <summary>
/// The "MiniGame" scene: the balance along the top, nine closed chests, the open-again button (for a
/// video) and the close button that goes on to the next level.
/// </summary>
sealed class MiniGameSceneBuilder
{
    const int Columns = 3, Rows = 3;
    static readonly Vector2 Top = new(0.5f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    readonly Art art;
    readonly Sounds sounds;
    // Painted when the prize screen is first built, not at the start.
    Sprite chest;

    readonly GameSession session;

    public MiniGameSceneBuilder(Art art, Sounds sounds, GameSession session) { this.art = art; this.sounds = sounds; this.session = session; }

    public void Build()
    {
        // Must run before the grid loop, because Chest reads this field. Later builds by the same
        // object reuse the sprite.
        chest ??= Icons.Chest();
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camObj.Transform.Position = new Vector3(0, 2, -10);
        camObj.AddComponent<Camera>();

        var canvas = UiKit.ScreenCanvas().Transform;

        UiKit.Image(UiKit.Stretch("Background", canvas), art.Square, Color.Hex("#3B2A6B"), raycast: false);

        var click = UiKit.Sound(canvas, "Click", sounds.Click);

        var topBar = UiKit.Stretch("TopBar", canvas);
        topBar.SceneObject.AddComponent<ApplySafeZone>();
        // The "0" stands only until the manager's InitScore writes the real balance. The pill's
        // coin is kept as well, for the coin animator made below.
        var (balanceCoin, balance) = UiKit.CoinPill("BalancePill", topBar.Transform, new Vector2(1f, 1f), new Vector2(-230, -130), new Vector2(380, 130), "0", art, 68);
        var title = UiKit.Label("Title", topBar.Transform, "PICK 3 CHESTS", 96, Art.Gold, Top, new Vector2(0, -340), new Vector2(1000, 150), outline: true);
        // A landscape window: the title in the top row, the chests on the left, the buttons beside them.
        UiKit.Wide(title, Top, new Vector2(-150, -100), new Vector2(800, 150));

        var items = UiKit.Wide(UiKit.Rect("Items", canvas, Centre, new Vector2(0, -20), new Vector2(900, 900)), Centre, new Vector2(-360, -65));
        // Slots are 300 apart and 270 wide, leaving gaps of 30. Index 0 (r 0, c 0) lands at (-300,
        // 300), top left; index 8 at (300, -300), bottom right. The 1s in the offsets are the
        // middle column and row, so they must change along with Columns or Rows.
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                Chest(items.Transform, r * Columns + c, new Vector2((c - 1) * 300, (1 - r) * 300), click);

        var bottomBar = UiKit.Stretch("BottomBar", canvas);
        bottomBar.SceneObject.AddComponent<ApplySafeZone>();
        var again = UiKit.Wide(UiKit.Button("OpenAgainButton", bottomBar.Transform, Bottom, new Vector2(0, 400), new Vector2(700, 170), "OPEN 3 MORE", Art.Orange, art, 64, art.VideoIcon),
            Centre, new Vector2(445, 40));
        var close = UiKit.Focus(UiKit.Wide(UiKit.Button("CloseButton", bottomBar.Transform, Bottom, new Vector2(0, 200), new Vector2(560, 150), "CONTINUE", Art.Green, art, 76),
            Centre, new Vector2(445, -180)), main: true, back: true);
        // These listeners only play the click. The manager's Start adds Restart and Close to the
        // same buttons and hides both until a turn is used up.
        again.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));
        close.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));

        var coins = InterfaceBuilder.CoinAnimator(canvas, art, sounds, balanceCoin.Transform);

        // All five fields must be set before the manager's Start runs, since it subscribes to the
        // buttons, collects the chests and writes the balance.
        var m = canvas.SceneObject.AddComponent<MiniGameManager>();
        m.TextScore = balance;
        m.ItemsParent = items.Transform;
        m.OpenAgainButton = again;
        m.CloseButton = close;
        m.coinManager = coins;
    }

    void Chest(Transform parent, int index, Vector2 at, AudioSource click)
    {
        var slot = UiKit.Rect("Prize" + (index + 1), parent, Centre, at, new Vector2(270, 270));
        // Sits on the slot rather than on a face, so its own object stays active while the faces
        // swap.
        var item = slot.SceneObject.AddComponent<PrizeItem>();

        var closed = UiKit.Rect("SelectButton", slot.Transform, Centre, Vector2.Zero, new Vector2(270, 270));
        var back = UiKit.Image(closed, art.Card, Color.Hex("#5B46A0"), shadow: true);
        var button = closed.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        UiKit.Image(UiKit.Rect("Chest", closed.Transform, Centre, new Vector2(0, 6), new Vector2(215, 215)), chest, Color.White, raycast: false);
        button.OnClick.AddListener(() => AudioSourceExtension.TryToPlay(click));

        var open = UiKit.Rect("PrizeTransform", slot.Transform, Centre, Vector2.Zero, new Vector2(270, 270));
        UiKit.Image(open, art.Card, Art.PanelWhite, shadow: true, raycast: false);
        UiKit.Image(UiKit.Rect("Coin", open.Transform, Centre, new Vector2(0, 50), new Vector2(130, 130)), art.CoinIcon, Color.White, raycast: false);
        var value = UiKit.Label("Value", open.Transform, "0", 84, Art.Gold, Centre, new Vector2(0, -75), new Vector2(260, 100), outline: true);
        // PrizeItem's Start does not set the faces, so the closed state has to be made here;
        // IsOpen reads this object's active flag.
        open.SceneObject.SetActive(false);

        item.PrizeTransform = open.Transform;
        item.SelectButton = button;
        item.prizeValueText = value;
    }
}
