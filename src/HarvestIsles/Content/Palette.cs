/*
 * Holds the named colours that the mesh code passes to its builders, and maps tree and ore types
 * to theirs. The fields are set once when the class is first used and are read directly, while
 * Tree and Ore choose among them by enum value. Several are shared by unrelated things, so look
 * for the uses of a name before changing its value: RoofRed also colours the arrow's vanes, and
 * Iron both the arrow's head and the second tool tier.
 */
using HarvestIsles.Core;
using HarvestIsles.Platform.Rendering;

namespace HarvestIsles.Content;

/// <summary>The game's colours, bright and a little warm, picked to read at phone size.</summary>
public static class Palette
{
    /// <summary>
    /// The light and dark variants are values of their own, not worked out from the base colour, so
    /// a new Grass leaves GrassDark and GrassLight as they were.
    /// </summary>
    public static readonly Color32 Grass = Color32.Hex("#7DCB52");
    public static readonly Color32 GrassDark = Color32.Hex("#63B544");
    public static readonly Color32 GrassLight = Color32.Hex("#98DB66");
    public static readonly Color32 Sand = Color32.Hex("#F4D99E");
    public static readonly Color32 SandDark = Color32.Hex("#E2C07F");
    public static readonly Color32 Cliff = Color32.Hex("#D9B47A");
    public static readonly Color32 Dirt = Color32.Hex("#B98A5A");
    public static readonly Color32 Path = Color32.Hex("#E8CF9A");

    public static readonly Color32 Bark = Color32.Hex("#8A5A33");
    public static readonly Color32 BarkDark = Color32.Hex("#6E4526");
    public static readonly Color32 Wood = Color32.Hex("#C08A55");
    public static readonly Color32 WoodLight = Color32.Hex("#DDAA6E");
    public static readonly Color32 WoodDark = Color32.Hex("#94633A");
    public static readonly Color32 Plank = Color32.Hex("#CF9B62");
    public static readonly Color32 Stone = Color32.Hex("#9AA1AA");
    public static readonly Color32 StoneDark = Color32.Hex("#79808A");
    public static readonly Color32 StoneLight = Color32.Hex("#B9C0C8");

    /// <summary>
    /// Also the fallback in Tree, and used beyond trees for flower stems, palm fronds and the leaf
    /// on the log.
    /// </summary>
    public static readonly Color32 LeafGreen = Color32.Hex("#45B04F");
    public static readonly Color32 LeafBlue = Color32.Hex("#3F9BE0");
    public static readonly Color32 LeafOrange = Color32.Hex("#F39A2E");
    public static readonly Color32 LeafPurple = Color32.Hex("#A764D8");

    /// <summary>
    /// PropMeshes.OreChunk scales this by 1.6 for its crystal, so a change here shows there too.
    /// </summary>
    public static readonly Color32 OreBlack = Color32.Hex("#3A3D48");
    public static readonly Color32 OrePurple = Color32.Hex("#B45BF0");
    public static readonly Color32 OreRed = Color32.Hex("#F0484E");

    public static readonly Color32 CornStalk = Color32.Hex("#7CBF45");
    public static readonly Color32 CornLeaf = Color32.Hex("#93D052");
    /// <summary>
    /// Coin and the second entry of Flowers have the same value but are separate literals; changing
    /// one does not change the others.
    /// </summary>
    public static readonly Color32 CornCob = Color32.Hex("#FFD23F");
    public static readonly Color32 CornHusk = Color32.Hex("#B7D86A");
    public static readonly Color32 Straw = Color32.Hex("#D9B860");

    public static readonly Color32 Bush = Color32.Hex("#4FAE4C");
    public static readonly Color32 BushDark = Color32.Hex("#3E9640");
    public static readonly Color32 Fruit = Color32.Hex("#F2443A");
    public static readonly Color32 FruitLeaf = Color32.Hex("#5CC24A");
    public static readonly Color32 Twig = Color32.Hex("#9B7048");

    public static readonly Color32 Skin = Color32.Hex("#FFCFA3");
    public static readonly Color32 Shirt = Color32.Hex("#3C8DE0");
    public static readonly Color32 Trousers = Color32.Hex("#3B4A6B");
    public static readonly Color32 Hair = Color32.Hex("#6B3F1F");
    public static readonly Color32 Eye = Color32.Hex("#2A2A33");
    public static readonly Color32 Cheek = Color32.Hex("#FF9E9E");

    public static readonly Color32 Iron = Color32.Hex("#C9D1DA");
    /// <summary>
    /// Tool tiers 3 and 4 use this for trim and the lower ones GoldDark, while tier 2 has it as its
    /// head colour, so its trim stays apart from the head.
    /// </summary>
    public static readonly Color32 Gold = Color32.Hex("#FFC933");
    public static readonly Color32 GoldDark = Color32.Hex("#E0A21C");
    public static readonly Color32 Crystal = Color32.Hex("#5ED8F5");
    public static readonly Color32 Ruby = Color32.Hex("#FF3D6E");
    public static readonly Color32 Leather = Color32.Hex("#A0653A");
    public static readonly Color32 Cloth = Color32.Hex("#F4EAD2");

    public static readonly Color32 RoofRed = Color32.Hex("#E65B4A");
    public static readonly Color32 RoofBlue = Color32.Hex("#4A8FE6");
    public static readonly Color32 RoofGreen = Color32.Hex("#4DBB6A");
    public static readonly Color32 RoofOrange = Color32.Hex("#F29A3A");
    public static readonly Color32 RoofPurple = Color32.Hex("#9B6BE0");
    public static readonly Color32 Wall = Color32.Hex("#FFF3DC");
    public static readonly Color32 WallWarm = Color32.Hex("#F7E2BE");
    public static readonly Color32 Window = Color32.Hex("#7FD3F7");
    public static readonly Color32 Sail = Color32.Hex("#FFF8EA");
    public static readonly Color32 PirateSail = Color32.Hex("#2E2F3A");
    public static readonly Color32 PirateHull = Color32.Hex("#5A3B2A");
    public static readonly Color32 Rope = Color32.Hex("#E7D3A0");
    public static readonly Color32 White = Color32.Hex("#FFFFFF");
    public static readonly Color32 Dark = Color32.Hex("#2B2D38");
    public static readonly Color32 Coin = Color32.Hex("#FFD23F");

    /// <summary>
    /// The order matters: PropMeshes.SmallFlower picks by position, wrapping at the length, and
    /// gives index 1 a white top. Adding an entry changes which colour the wrapped indexes get: 5
    /// is the first colour now and would become the new one. The field is readonly but its entries
    /// are not, so treat them as fixed; a flower already built and cached would keep its old
    /// colour.
    /// </summary>
    public static readonly Color32[] Flowers =
    [
        Color32.Hex("#FF6F91"), Color32.Hex("#FFD23F"), Color32.Hex("#FFFFFF"), Color32.Hex("#B48CFF"), Color32.Hex("#FF9F43"),
    ];

    /// <summary>
    /// Types without an arm of their own get the green leaves, so a new TreeType works at once but
    /// looks green until it is given one.
    /// </summary>
    public static Color32 Tree(TreeType c) => c switch
    {
        TreeType.Blue => LeafBlue,
        TreeType.Orange => LeafOrange,
        TreeType.Purple => LeafPurple,
        _ => LeafGreen,
    };

    /// <summary>
    /// Black is the fallback here, for a new OreType as well; only purple and red are matched by
    /// name.
    /// </summary>
    public static Color32 Ore(OreType c) => c switch
    {
        OreType.Purple => OrePurple,
        OreType.Red => OreRed,
        _ => OreBlack,
    };
}

