using Stackrun.Game.Content;
using tivrol.Extensions;
using tivrol.Shop;

/// <summary>
/// The shop's preview and wallet: shows the selected item of the visible kind, the balance, charges a
/// purchase and gives coins for a rewarded video. Its direct children are the preview holders
/// (0 characters, 1 block styles).
/// </summary>
public sealed class SelectedItemManager : Component
{
    public Transform CharacterParent;
    public Transform BlockParent;
    public CoinManager coinManager;
    public Label TextScore;
    public Transform ReawardedPosition;
    public AudioSource reawrdButtonSound;
    public AudioSource buyCharctereButtonSound;
    public List<SceneObject> selectedItemPreviewHolders = new();
    public SceneObject ActiveItemPreviewHolder;
    public tivrol.ItemType activeItemType = tivrol.ItemType.Character;

    /// <summary>Width of the balance's box in canvas units, which the amount is fitted into.</summary>
    public float scoreBoxWidth;
    float scoreFontSize;

    PreferenceStore Store => Runtime.Store;

    protected override void Awake()
    {
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) selectedItemPreviewHolders.Add(kids[i].SceneObject);
        ActiveItemPreviewHolder = selectedItemPreviewHolders.Count > 0 ? selectedItemPreviewHolders[0] : null;
        scoreFontSize = TextScore != null ? TextScore.FontSize : 0f;
    }

    protected override void Start()
    {
        ShowScore(Store.GetInt(StoreKeys.CurrentScore));
        AdMediationHandler.Instance.Initialize();
    }

    void ShowScore(int value)
    {
        if (TextScore == null) return;
        TextScore.Text = value.ToString();
        LabelFit.Fit(TextScore, scoreFontSize, scoreBoxWidth);
    }

    public void SetPreviewHolderActive(int index)
    {
        if (index < 0 || index >= selectedItemPreviewHolders.Count) return;
        ActiveItemPreviewHolder?.SetActive(false);
        activeItemType = (tivrol.ItemType)index;
        ActiveItemPreviewHolder = selectedItemPreviewHolders[index];
        ActiveItemPreviewHolder.SetActive(true);
    }

    public Transform GetParent(tivrol.ItemType itemType) => itemType == tivrol.ItemType.Character ? CharacterParent : BlockParent;

    public void ShowItem(int s, tivrol.ItemType itemType)
    {
        var parent = GetParent(itemType);
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).SceneObject.SetActive(false);
        // A stored index that names no model (a damaged store) shows none rather than failing.
        if (s >= 0 && s < parent.ChildCount) parent.GetChild(s).SceneObject.SetActive(true);
    }

    public void hideItem(int ii)
    {
        var parent = GetParent(activeItemType);
        if (parent != null && ii >= 0 && ii < parent.ChildCount) parent.GetChild(ii).SceneObject.SetActive(false);
    }

    public void OnBuyItem()
    {
        int balance = Store.GetInt(StoreKeys.CurrentScore) - GameConstants.Prices.ItemPrice;
        ShowScore(balance);
        Store.SetInt(StoreKeys.CurrentScore, balance);
        AudioSourceExtension.TryToPlay(buyCharctereButtonSound);
    }

    public void rewardUnlock(int itemType)
    {
        AudioSourceExtension.TryToPlay(reawrdButtonSound);
        doubleMoney(itemType);
    }

    public void doubleMoney(int itemType) => AdMediationHandler.Instance.ShowRewardedAd(OnRewardVideoComplete);

    public void OnRewardVideoComplete()
    {
        Log.Info("REWARD_AD_TEST get money for ads in shop ok");
        // Saturates rather than wrapping round to a negative balance at the top of the store's range.
        int balance = (int)Math.Min(int.MaxValue, (long)Store.GetInt(StoreKeys.CurrentScore) + GameConstants.Prices.CoinsFromAd);
        ShowScore(balance);
        Store.SetInt(StoreKeys.CurrentScore, balance);
        if (ReawardedPosition != null) StartFlyAnimation(CoinManager.ScreenPointOf(ReawardedPosition));
        ShownPage()?.UpdateBuyButtonState();
    }

    static ShopPanel ShownPage()
    {
        var roots = Runtime.Current.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var page = roots[i].GetComponentInChildren<ShopPanel>();
            if (page != null && page.IsActiveAndEnabled) return page;
        }
        return null;
    }

    public void StartFlyAnimation(System.Numerics.Vector3 position) => coinManager?.animate(position, 5);
}
