/// <summary>
/// The material of the block style chosen in the shop, loaded from the resources once per change of
/// choice: every cube reads it when it starts, so the read is a preference read and a comparison.
/// </summary>
public static class MaterialLoader
{
    public const string PathFormat = "materials/BlockMaterial/block{0}";

    public static Material SavedBlockMaterial;
    public static int SelectedBlock = -1;

    public static Material BlockMaterial
    {
        get
        {
            var runtime = Runtime.Current;
            int index = runtime.Store.GetInt(GameConstants.PreferenceKeys.SELECTED_BLOCK, 0);
            if (index == SelectedBlock) return SavedBlockMaterial;
            // A missing resource is cached as none too, so it is not looked for again until the choice changes.
            SavedBlockMaterial = runtime.Resources.Load<Material>(string.Format(System.Globalization.CultureInfo.InvariantCulture, PathFormat, index));
            SelectedBlock = index;
            return SavedBlockMaterial;
        }
    }

    /// <summary>A new game loads afresh: the cached material belongs to the earlier game's content.</summary>
    internal static void ResetForNewGame()
    {
        SavedBlockMaterial = null;
        SelectedBlock = -1;
    }
}
