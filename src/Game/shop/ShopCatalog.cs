namespace Stackrun.Game.Shop;

public enum CharacterFeature { Cap, Bow, Helmet, Ears, Antenna, Crown }

public sealed record CharacterLook(string Name, string Title, Color Skin, Color Shirt, Color Trousers, Color Accent, CharacterFeature Feature);

public sealed record BlockLook(string Name, string Title, Color Colour);

/// <summary>
/// What the shop sells, in shop order. The order is the contract: item i of a page, preview model i, the
/// character model i under the player's holder and block material i ("block" + i) are the same item.
/// </summary>
public static class ShopCatalog
{
    public static readonly CharacterLook[] Characters =
    [
        new("boy", "BOY", Color.Hex("#FFD2A6"), Color.Hex("#FF5D73"), Color.Hex("#3B4A8C"), Color.Hex("#FFC629"), CharacterFeature.Cap),
        new("girl", "GIRL", Color.Hex("#F6C9A0"), Color.Hex("#9B6CF2"), Color.Hex("#2F3C6E"), Color.Hex("#FF7FB5"), CharacterFeature.Bow),
        new("knight", "KNIGHT", Color.Hex("#EFC39A"), Color.Hex("#7E8BA3"), Color.Hex("#4A5468"), Color.Hex("#C9D3E3"), CharacterFeature.Helmet),
        new("bunny", "BUNNY", Color.Hex("#FFFFFF"), Color.Hex("#7FD6A8"), Color.Hex("#3E7A66"), Color.Hex("#FFB3C7"), CharacterFeature.Ears),
        new("king", "KING", Color.Hex("#FFD2A6"), Color.Hex("#C2344D"), Color.Hex("#5B2A86"), Color.Hex("#FFC629"), CharacterFeature.Crown),
        new("robot", "ROBOT", Color.Hex("#B8C4D6"), Color.Hex("#3E8EF7"), Color.Hex("#2B3550"), Color.Hex("#FF6B5A"), CharacterFeature.Antenna),
    ];

    public static readonly BlockLook[] Blocks =
    [
        new("block0", "SKY", Color.Hex("#3E9BF7")),
        new("block1", "CORAL", Color.Hex("#FF5D73")),
        new("block2", "LIME", Color.Hex("#43C46A")),
        new("block3", "SUN", Color.Hex("#FF9A2E")),
        new("block4", "GRAPE", Color.Hex("#9A6CF2")),
        new("block5", "ICE", Color.Hex("#5FD6E6")),
    ];

    public static int Count(tivrol.ItemType type) => type == tivrol.ItemType.Character ? Characters.Length : Blocks.Length;

    public static string NameOf(tivrol.ItemType type, int index) =>
        type == tivrol.ItemType.Character ? Characters[index].Name : Blocks[index].Name;
}
