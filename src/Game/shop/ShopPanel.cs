using Stackrun.Game;
using tivrol.Extensions;

namespace tivrol.Shop
{
    /// <summary>
    /// One shop page: its direct children are its items (object name = the stored name, child index = the
    /// stored selection). Keeps the unlocked list and the selection, and sells random unlocks.
    /// </summary>
    public sealed partial class ShopPanel : Stackrun.Game.SessionComponent
    {

        public SelectedItemManager selectedItemManager;
        public AudioSource buyButtonSound;
        public AudioSource noCurrencySound;
        public string[] unlocked = [];
        public ItemType itemType;
        public Button[] tabButtons = [];
        public Button buyButton;

        public string FirstItemName => itemType == ItemType.Character ? "boy" : "block0";

        PlayerProgress progress;
        PlayerProgress Progress => progress ??= Session.Progress;

        /// <summary>True while a random unlock runs on this page.</summary>
        public bool Drawing { get; private set; }

        protected override void OnEnable() => UpdateBuyButtonState();

        public void Init(SelectedItemManager selectedItemManager, AudioSource buyButtonSound, AudioSource noCurrencySound)
        {
            this.selectedItemManager = selectedItemManager;
            this.buyButtonSound = buyButtonSound;
            this.noCurrencySound = noCurrencySound;
            UpdateUnlocked();
            CheckUnlocked();
            ShowUnlocked();
            ShowSelected();
            UpdateBuyButtonState();
        }

        // Empty pieces are kept: "" reads as one empty entry, "a++b" has an empty one in the middle.
        public void UpdateUnlocked() => unlocked = Progress.UnlockedNames(itemType);

        public void CheckUnlocked() => Progress.EnsureFirstUnlocked(itemType, FirstItemName);

        public void ShowUnlocked()
        {
            UpdateUnlocked();
            for (int i = 0; i < unlocked.Length; i++) UnlockByName(unlocked[i]);
        }

        public void UnlockByName(string n)
        {
            var kids = Transform.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                if (!string.Equals(kids[i].Name, n, StringComparison.Ordinal)) continue;
                kids[i].SceneObject.GetComponentInChildren<ShopItemlock>(true)?.Unlock();
            }
        }

        public void ShowSelected() => selectedItemManager?.ShowItem(Progress.Selected(itemType), itemType);

        public bool IsEnoughMoney() => Progress.CanAfford(GameConstants.Prices.ItemPrice);

        public void UpdateBuyButtonState()
        {
            if (buyButton != null) buyButton.Interactable = IsEnoughMoney();
        }

        public void SelectItem(int i)
        {
            UpdateUnlocked();
            if (i < 0 || i >= Transform.ChildCount) { AudioSourceExtension.TryToPlay(noCurrencySound); return; }
            string name = Transform.GetChild(i).Name;
            if (Array.IndexOf(unlocked, name) < 0)
            {
                AudioSourceExtension.TryToPlay(noCurrencySound);
                return;
            }
            AudioSourceExtension.TryToPlay(buyButtonSound);
            Progress.Select(itemType, i);
            selectedItemManager?.ShowItem(i, itemType);
        }

        public void OnBuyClick()
        {
            if (buyButton != null) buyButton.Interactable = false;
            _ = UnlockRandom();
        }

        public async Task UnlockRandom()
        {
            try
            {
                var list = getLocked();
                if (list.Count == 0) return;
                if (!IsEnoughMoney())
                {
                    AudioSourceExtension.TryToPlay(noCurrencySound);
                    return;
                }
                Drawing = true;
                SetTabs(false);
                var winner = await RandomChoose.Start(list);
                // The shop was left while the highlight ran: nothing is charged, nothing unlocked.
                if (!IsAlive || winner == null || !winner.IsAlive) return;
                var item = winner.Transform.Parent;
                // The balance may have fallen while the highlight ran: no coins, no item.
                if (!selectedItemManager.OnBuyItem()) { UpdateBuyButtonState(); SetTabs(true); return; }
                SaveUnlocked(item);
                ShowUnlocked();
                ShowSelected();
                UpdateBuyButtonState();
                SetTabs(true);
            }
            catch (Exception e)
            {
                if (IsAlive) Log.Info($"The random unlock stopped: {e.Message}");
            }
            finally
            {
                Drawing = false;
            }
        }

        void SetTabs(bool on)
        {
            for (int i = 0; i < tabButtons.Length; i++)
                if (tabButtons[i] != null) tabButtons[i].Enabled = on;
        }

        public void SaveUnlocked(Transform item) => Progress.Unlock(itemType, item.Name, item.GetSiblingIndex());

        public List<ShopItemlock> getLocked()
        {
            // Locks on active objects only, in hierarchy order; locked while the overlay is shown.
            var list = SceneObject.GetComponentsInChildren<ShopItemlock>();
            list.RemoveAll(static l => l.Overlap == null || !l.Overlap.ActiveSelf);
            return list;
        }

        /// <summary>Sets the page's visibility and its scroll view's (the object two levels up).</summary>
        public void UpdateVisibility(int activeIndex)
        {
            bool show = activeIndex == (int)itemType;
            SceneObject.SetActive(show);
            Transform.Parent?.Parent?.SceneObject.SetActive(show);
        }
    }
}
