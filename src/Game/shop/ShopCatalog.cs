using Stackrun.Game.Content;
namespace Stackrun.Game.Shop;

public enum CharacterFeature { Cap, Bow, Helmet, Ears, Antenna, Crown }

/// <summary>A character's colours; <paramref name="Hair"/> is clear for one without hair that shows.</summary>
public sealed record CharacterLook(string Name, string Title, Color Skin, Color Shirt, Color Trousers, Color Accent, CharacterFeature Feature, Color Hair = default);

public sealed record BlockLook(string Name, string Title, Color Colour);

/// <summary>
/// What the shop sells, in shop order. The order is the contract: item i of a page, preview model i, the
/// character model i under the player's holder and block material i ("block" + i) are the same item. The
/// characters' models and their cards are both drawn from these looks.
/// </summary>
public static class ShopCatalog
{
    public static readonly CharacterLook[] Characters =
    [
        new("boy", "BOY", Color.Hex("#FFD2A6"), Color.Hex("#FF5D73"), Color.Hex("#3B4A8C"), Color.Hex("#FFC629"), CharacterFeature.Cap, Color.Hex("#3B2A20")),
        new("girl", "GIRL", Color.Hex("#F7C59F"), Color.Hex("#B56CF0"), Color.Hex("#7A4FC9"), Color.Hex("#FF6FB5"), CharacterFeature.Bow, Color.Hex("#6B3A1F")),
        new("knight", "KNIGHT", Color.Hex("#F2C9A0"), Color.Hex("#B8C2D6"), Color.Hex("#5A6478"), Color.Hex("#9AA6BD"), CharacterFeature.Helmet),
        new("bunny", "BUNNY", Color.Hex("#F4F0EE"), Color.Hex("#F4F0EE"), Color.Hex("#E3DAD6"), Color.Hex("#FF9EC4"), CharacterFeature.Ears),
        new("king", "KING", Color.Hex("#FFD2A6"), Color.Hex("#D93A4A"), Color.Hex("#F2E2C4"), Color.Hex("#FFC629"), CharacterFeature.Crown),
        new("robot", "ROBOT", Color.Hex("#7FD3E8"), Color.Hex("#7FD3E8"), Color.Hex("#3E5F8A"), Color.Hex("#FF4D5E"), CharacterFeature.Antenna),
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
