using Stackrun.Game;
using Stackrun.Game.Flow;
using tivrol.Extensions;
using tivrol.Shop;

/// <summary>
/// The shop's preview and wallet: shows the selected item of the visible kind, the balance, charges a
/// purchase and gives coins for a rewarded video. Its direct children are the preview holders
/// (0 characters, 1 block styles).
/// </summary>
public sealed partial class SelectedItemManager : Stackrun.Game.SessionComponent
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

    PlayerProgress progress;
    Action<PlayerProgress> showBalance;
    PlayerProgress Progress => progress ??= Session.Progress;

    protected override void Awake()
    {
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) selectedItemPreviewHolders.Add(kids[i].SceneObject);
        ActiveItemPreviewHolder = selectedItemPreviewHolders.Count > 0 ? selectedItemPreviewHolders[0] : null;
        scoreFontSize = TextScore != null ? TextScore.FontSize : 0f;
    }

    protected override void Start()
    {
        ShowScore(Progress.Balance);
        showBalance ??= p => ShowScore(p.Balance);
        Progress.Changed += showBalance;
        AdMediationHandler.Of(Session).Initialize();
    }

    protected override void OnDestroy()
    {
        if (progress != null && showBalance != null) progress.Changed -= showBalance;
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

    /// <summary>Raised with the kind and index of every item shown as the chosen one (the pages' cards mark it).</summary>
    public event Action<tivrol.ItemType, int> ItemShown;

    public void ShowItem(int s, tivrol.ItemType itemType)
    {
        var parent = GetParent(itemType);
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).SceneObject.SetActive(false);
        // A stored index that names no model (a damaged store) shows none rather than failing.
        if (s >= 0 && s < parent.ChildCount) parent.GetChild(s).SceneObject.SetActive(true);
        ItemShown?.Invoke(itemType, s);
    }

    /// <summary>Charges one item's price; false (and nothing charged) when the balance does not cover it.</summary>
    public bool OnBuyItem()
    {
        if (!Progress.Spend(GameConstants.Prices.ItemPrice)) return false;
        AudioSourceExtension.TryToPlay(buyCharctereButtonSound);
        return true;
    }

    public void rewardUnlock(int itemType)
    {
        AudioSourceExtension.TryToPlay(reawrdButtonSound);
        doubleMoney(itemType);
    }

    public void doubleMoney(int itemType) => AdMediationHandler.Of(Session).ShowRewardedAd(OnRewardVideoComplete);

    public void OnRewardVideoComplete()
    {
        Progress.Add(GameConstants.Prices.CoinsFromAd);
        if (ReawardedPosition != null) StartFlyAnimation(CoinManager.ScreenPointOf(ReawardedPosition));
        ShownPage()?.UpdateBuyButtonState();
    }

    ShopPanel ShownPage()
    {
        var roots = Runtime.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var page = roots[i].GetComponentInChildren<ShopPanel>();
            if (page != null && page.IsActiveAndEnabled) return page;
        }
        return null;
    }

    public void StartFlyAnimation(System.Numerics.Vector3 position) => coinManager?.animate(position, 5);
}
