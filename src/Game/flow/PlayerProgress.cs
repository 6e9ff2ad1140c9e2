using Stackrun.Game.Content;
using Stackrun.Game.Flow;
using tivrol;

namespace Stackrun.Game;

/// <summary>
/// A stored whole number: its key, what a missing key reads as, and the range the game can play.
/// A stored value outside the range (a damaged or edited file) reads as the nearest end of it, or as
/// the default where the nearest end would mean something else (a selection outside its list).
/// </summary>
public sealed record StoredInt(string Key, int Default, int Min, int Max, bool OutsideReadsDefault = false)
{
    public int Read(PreferenceStore store)
    {
        int v = store.GetInt(Key, Default);
        if (v >= Min && v <= Max) return v;
        return OutsideReadsDefault ? Default : v < Min ? Min : Max;
    }

    public int Fit(int value) => Math.Clamp(value, Min, Max);
}

/// <summary>A stored switch: on only while the stored number is 1, written as 1 or 0.</summary>
public sealed record StoredSwitch(string Key)
{
    public bool Read(PreferenceStore store) => store.GetInt(Key, 1) == 1;
    public void Write(PreferenceStore store, bool on) => store.SetInt(Key, on ? 1 : 0);
}

/// <summary>
/// The player's progress, the one way in and out of the stored keys: balance, level, upgrade level,
/// unlocked and selected shop items, and the two settings switches. Every key is declared once below,
/// with the names stored files already use (spelling included). Reads go to the store each time, so
/// the model never disagrees with it; every write raises <see cref="Changed"/> once.
/// </summary>
public sealed class PlayerProgress
{
    public const int MaxUpgradeLevel = 5;

    public static readonly StoredInt BalanceKey = new("current_score", 0, 0, int.MaxValue);
    public static readonly StoredInt LevelKey = new("current_level", 1, 1, int.MaxValue);
    public static readonly StoredInt UpgradeLevelKey = new(GameConstants.PreferenceKeys.ADDITONAL_BLOCKS_FEATURE_LEVEL, 0, 0, MaxUpgradeLevel);
    public static readonly StoredInt SelectedCharacterKey = new(GameConstants.PreferenceKeys.SELECTED_CHARACTER, 0, 0, Characters.Names.Length - 1, OutsideReadsDefault: true);
    public static readonly StoredInt SelectedBlockKey = new(GameConstants.PreferenceKeys.SELECTED_BLOCK, 0, 0, BlockStyles.Count - 1, OutsideReadsDefault: true);
    /// <summary>Text keys: the "+"-joined names of the unlocked items of each kind, "" when missing.</summary>
    public const string UnlockedCharactersKey = GameConstants.PreferenceKeys.UNLOCKED_CHARACTERS;
    public const string UnlockedBlocksKey = GameConstants.PreferenceKeys.UNLOCKED_BLOCKS;
    /// <summary>The settings switches are "setting_" and the switch's index: 0 sound, 1 vibration, 2 the ghost.</summary>
    public const string SettingKeyPrefix = "setting_";
    public static readonly StoredSwitch SoundKey = new(SettingKeyPrefix + "0");
    public static readonly StoredSwitch VibrationKey = new(SettingKeyPrefix + "1");
    public static readonly StoredSwitch GhostKey = new(SettingKeyPrefix + "2");

    readonly PreferenceStore store;

    public PlayerProgress(PreferenceStore store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Raised after every change of what is stored, with the model itself.</summary>
    public event Action<PlayerProgress> Changed;

    void Raise() => Changed?.Invoke(this);

    // ---- the balance ----

    /// <summary>The coin balance, 0 or more.</summary>
    public int Balance => BalanceKey.Read(store);

    public bool CanAfford(int price) => price >= 0 && Balance >= price;

    /// <summary>Adds coins; the balance stops at the largest value instead of wrapping round. Returns the new balance.</summary>
    public int Add(int coins)
    {
        if (coins <= 0) return Balance;
        int sum = BalanceKey.Fit(Flow.Balance.Add(Balance, coins));
        store.SetInt(BalanceKey.Key, sum);
        Raise();
        return sum;
    }

    /// <summary>Takes <paramref name="price"/> from the balance if it covers it; otherwise changes nothing and returns false.</summary>
    public bool Spend(int price)
    {
        if (!CanAfford(price)) return false;
        store.SetInt(BalanceKey.Key, Balance - price);
        Raise();
        return true;
    }

    // ---- the level ----

    /// <summary>The number of the level to play next, 1 or more.</summary>
    public int Level => LevelKey.Read(store);

    /// <summary>Moves on to the next level (the last one stays the last).</summary>
    public void AdvanceLevel()
    {
        int level = Level;
        if (level == int.MaxValue) return;
        store.SetInt(LevelKey.Key, level + 1);
        Raise();
    }

    /// <summary>Sets the level to play next (for hosts and tests); brought into the level range.</summary>
    public void SetLevel(int level)
    {
        store.SetInt(LevelKey.Key, LevelKey.Fit(level));
        Raise();
    }

    // ---- the upgrade ----

    /// <summary>The level of the two upgrade panels, 0 (never bought) to 5.</summary>
    public int UpgradeLevel => UpgradeLevelKey.Read(store);

    /// <summary>Extra cubes every level's tower starts with: one fewer than the upgrade level.</summary>
    public int ExtraStartingCubes => Math.Max(0, UpgradeLevel - 1);

    public void SetUpgradeLevel(int level)
    {
        store.SetInt(UpgradeLevelKey.Key, UpgradeLevelKey.Fit(level));
        Raise();
    }

    // ---- the shop ----

    // Anything but Character counts as Block, as the shop's key functions have it.
    static StoredInt SelectedKeyOf(ItemType kind) => kind == ItemType.Character ? SelectedCharacterKey : SelectedBlockKey;
    static string UnlockedKeyOf(ItemType kind) => GameConstants.GetUnlockedStringByType(kind);

    /// <summary>The selected item of a kind: an index within its list.</summary>
    public int Selected(ItemType kind) => SelectedKeyOf(kind).Read(store);
    public int SelectedCharacter => Selected(ItemType.Character);
    public int SelectedBlock => Selected(ItemType.Block);

    /// <summary>Selects an item; an index outside the kind's list is refused.</summary>
    public bool Select(ItemType kind, int index)
    {
        var key = SelectedKeyOf(kind);
        if (index < key.Min || index > key.Max) return false;
        store.SetInt(key.Key, index);
        Raise();
        return true;
    }

    /// <summary>The stored "+"-joined names of a kind's unlocked items, as stored ("" when none).</summary>
    public string UnlockedText(ItemType kind) => store.GetString(UnlockedKeyOf(kind));

    /// <summary>The unlocked names, split at every "+" with empty pieces kept ("" reads as one empty name).</summary>
    public string[] UnlockedNames(ItemType kind) => UnlockedText(kind).Split('+');

    /// <summary>
    /// Starts the list with the kind's free item when the stored list is empty or begins with "+"; every
    /// item won before stays in it, so a selected one stays unlocked.
    /// </summary>
    public void EnsureFirstUnlocked(ItemType kind, string firstName)
    {
        string text = UnlockedText(kind);
        if (text.Length > 0 && text[0] != '+') return;
        var repaired = new System.Text.StringBuilder(firstName);
        foreach (var name in text.Split('+'))
            if (name.Length > 0 && name != firstName) repaired.Append('+').Append(name);
        store.SetString(UnlockedKeyOf(kind), repaired.ToString());
        Raise();
    }

    /// <summary>Appends a won item to the kind's list and selects it.</summary>
    public void Unlock(ItemType kind, string name, int index)
    {
        store.SetString(UnlockedKeyOf(kind), UnlockedText(kind) + "+" + name);
        var key = SelectedKeyOf(kind);
        if (index >= key.Min && index <= key.Max) store.SetInt(key.Key, index);
        Raise();
    }

    // ---- the settings ----

    public bool SoundOn => SoundKey.Read(store);
    public bool VibrationOn => VibrationKey.Read(store);
    public bool GhostOn => GhostKey.Read(store);

    public void StoreGhost(bool on)
    {
        GhostKey.Write(store, on);
        Raise();
    }

    /// <summary>Writes both switches, as the settings menu does on every toggle.</summary>
    public void StoreSwitches(bool soundOn, bool vibrationOn)
    {
        SoundKey.Write(store, soundOn);
        VibrationKey.Write(store, vibrationOn);
        Raise();
    }
}
