using Stackrun.Game;
/// <summary>
/// The material of the block style chosen in the shop, loaded from the resources once per change of
/// choice: every cube reads it when it starts, so the read is a preference read and a comparison.
/// </summary>
public static class MaterialLoader
{
    public const string PathFormat = "materials/BlockMaterial/block{0}";

    /// <summary>The cached material (the session's).</summary>
    public static Material SavedBlockMaterial
    {
        get => GameSession.Current.World.SavedBlockMaterial;
        set => GameSession.Current.World.SavedBlockMaterial = value;
    }

    /// <summary>The block style the cached material is for; -1 before the first read.</summary>
    public static int SelectedBlock
    {
        get => GameSession.Current.World.SelectedBlock;
        set => GameSession.Current.World.SelectedBlock = value;
    }

    public static Material BlockMaterial => BlockMaterialOf(GameSession.Current);

    /// <summary>The material of the session's chosen block style, loaded once per change of choice.</summary>
    public static Material BlockMaterialOf(GameSession session)
    {
        var world = session.World;
        int index = session.Progress.SelectedBlock;
        if (index == world.SelectedBlock) return world.SavedBlockMaterial;
        // A missing resource is cached as none too, so it is not looked for again until the choice changes.
        world.SavedBlockMaterial = session.Runtime.Resources.Load<Material>(string.Format(System.Globalization.CultureInfo.InvariantCulture, PathFormat, index));
        world.SelectedBlock = index;
        return world.SavedBlockMaterial;
    }

}
