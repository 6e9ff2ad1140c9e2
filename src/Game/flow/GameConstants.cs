namespace tivrol
{
    /// <summary>Kind of a shop item; also the shop's tab index. Anything but Character counts as Block.</summary>
    public enum ItemType
    {
        Character = 0,
        Block = 1,
    }
}

/// <summary>Shop keys, the mini-game scene name and the two shop prices.</summary>
public static class GameConstants
{
    public static class SceneNames
    {
        public const string MiniGame = "MiniGame";
    }

    /// <summary>Stored key names; their types, defaults and ranges are declared by <see cref="Stackrun.Game.PlayerProgress"/>.</summary>
    public static class PreferenceKeys
    {
        public const string UNLOCKED_CHARACTERS = "UnlockedCharacters";
        public const string UNLOCKED_BLOCKS = "UnlockedBlocks";
        public const string SELECTED_CHARACTER = "SelectedCharacter";
        public const string SELECTED_BLOCK = "SelectedBlock";
        public const string ADDITONAL_BLOCKS_FEATURE_LEVEL = "Additonal_blocks_feature_level";
    }

    public static class Prices
    {
        public const int ItemPrice = 5000;
        public const int CoinsFromAd = 1000;
    }

    public static string GetUnlockedStringByType(tivrol.ItemType itemType) =>
        itemType == tivrol.ItemType.Character ? PreferenceKeys.UNLOCKED_CHARACTERS : PreferenceKeys.UNLOCKED_BLOCKS;

    public static string GetSelectedStringByType(tivrol.ItemType itemType) =>
        itemType == tivrol.ItemType.Character ? PreferenceKeys.SELECTED_CHARACTER : PreferenceKeys.SELECTED_BLOCK;
}
