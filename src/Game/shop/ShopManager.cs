using Stackrun.Game;
using tivrol.Extensions;
using tivrol.Shop;

/// <summary>The shop screen: wires its tab group to the pages and the preview, starts the pages, goes back.</summary>
public sealed partial class ShopManager : Stackrun.Game.SessionComponent
{
    public SelectedItemManager selectedItemManager;
    public ToogleButton toogleButton;
    public ShopPanel[] shopPanels = [];
    public AudioSource gooBackSound;
    public AudioSource buyButtonSound;
    public AudioSource noCurrencySound;
    /// <summary>The registered shop screen (the session's).</summary>
    public static ShopManager instance
    {
        get => GameSession.Current.Shop.Value;
        set => GameSession.Current.Shop.Value = value;
    }

    protected override void Awake()
    {
        // One from an earlier scene or another runtime counts as none.
        if (!Session.Shop.TryRegister(this)) Destroy(SceneObject);
        if (toogleButton != null) toogleButton.action = ShowPanel;
    }

    protected override void Start()
    {
        for (int i = 0; i < shopPanels.Length; i++) shopPanels[i].Init(selectedItemManager, buyButtonSound, noCurrencySound);
    }

    public void ShowPanel(int index)
    {
        for (int i = 0; i < shopPanels.Length; i++) shopPanels[i].UpdateVisibility(index);
        selectedItemManager?.SetPreviewHolderActive(index);
    }

    public void gooBack()
    {
        AudioSourceExtension.TryToPlay(gooBackSound);
        // Opened straight from the command line, no level was chosen yet: go to the stored level's scene.
        int scene = Session.CurrentScene >= 0 ? Session.CurrentScene : SceneLevel.DrawAndStoreNextScene(Session);
        Scenes.Load(scene);
    }
}
