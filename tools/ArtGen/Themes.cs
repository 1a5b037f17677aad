/*
 * Holds the fixed palettes and motif choices from which twelve background themes are drawn. Each
 * motif enum names the variants of one layer, a Theme record joins one of each with its colours,
 * and Themes.all lists the records. Drawing code takes a record and switches on its motif, as
 * WallArt.Wall does with wallStyle, while ThemeScene uses the id to index the finished pictures.
 */
namespace Vornak.ArtGen;

/// <summary>
/// WallArt.Wall picks its pattern by this value in a switch without a default, so a style added
/// here with no case there gives a plain wall: base fill and climbing face.
/// </summary>
public enum WallStyle { Bricks, Planks, Coral, Sandstone, Ice, Basalt, Metal, Candy, Hull, Bark, Cloud, Ribbon }
/// <summary>
/// The members of all four enums stand in theme id order, so Leaves, the tenth, goes with theme 9.
/// The table in Themes makes that link, not the number.
/// </summary>
public enum FarMotif { Stars, Fireflies, Bubbles, Dust, Snow, Embers, Windows, Sprinkles, Planets, Leaves, Clouds, Snowfall }
public enum NearMotif { Pillars, Vines, Kelp, Ropes, Icicles, Chains, Cables, Licorice, Girders, Branches, Balloons, Garlands }
public enum SceneryMotif { Castle, Pines, Reef, Dunes, Glacier, Volcano, Skyline, CandyHills, Moonscape, Maples, CloudCastle, Village }

/// <summary>One theme's palette and the motifs of each layer. Index = theme id.</summary>
public sealed record Theme(
    int id, string name, bool light,
    Col skyTop, Col skyBottom,
    Col far, Col near, Col sceneryBack, Col sceneryFront,
    Col wall, Col wallAccent, Col glow,
    WallStyle wallStyle, FarMotif farMotif, NearMotif nearMotif, SceneryMotif scenery);

/// <summary>
/// LightIds filters the table anew at each enumeration; with the present rows it yields 4, 7 and
/// 10.
/// </summary>
public static class Themes
{
    static Col H(string s) => Col.Hex(s);

    /// <summary>
    /// Rows stand in id order from 0 without gaps, and ThemeScene indexes its picture arrays by
    /// that id, so a new theme goes at the end with the next number. The nine colours are
    /// positional and share one type, so two swapped ones still compile: the first line runs from
    /// skyTop to sceneryFront, the second starts with wall, wallAccent and glow. The id also seeds
    /// WallArt's random details.
    /// </summary>
    public static readonly Theme[] all =
    {
        new(0, "Dusk Keep", false, H("1b1838"), H("5b3a6e"), H("f4e7c8"), H("2c2550"), H("3a2d5c"), H("231d40"),
            H("6b6590"), H("f2b66d"), H("ffd37a"), WallStyle.Bricks, FarMotif.Stars, NearMotif.Pillars, SceneryMotif.Castle),
        new(1, "Greenwood", false, H("0f2a22"), H("2f6b45"), H("d9f59a"), H("173d2b"), H("1f4d33"), H("143325"),
            H("8a5a34"), H("7fc24a"), H("e9ff8a"), WallStyle.Planks, FarMotif.Fireflies, NearMotif.Vines, SceneryMotif.Pines),
        new(2, "Deep Reef", false, H("071a3a"), H("0d5a7d"), H("9fe8ff"), H("0b3357"), H("114a6b"), H("0a2f4a"),
            H("d86a6a"), H("ffb0a0"), H("7ff0ff"), WallStyle.Coral, FarMotif.Bubbles, NearMotif.Kelp, SceneryMotif.Reef),
        new(3, "Sunset Dunes", false, H("3b1a3f"), H("e0784a"), H("ffe2a8"), H("8a3a3a"), H("b8563e"), H("7a2f35"),
            H("d9a15e"), H("fff0c8"), H("ffd27a"), WallStyle.Sandstone, FarMotif.Dust, NearMotif.Ropes, SceneryMotif.Dunes),
        new(4, "Glacier", true, H("bfe6ff"), H("f4fbff"), H("ffffff"), H("9fcfea"), H("a8d6ef"), H("7fb8da"),
            H("8cc9ec"), H("ffffff"), H("ffffff"), WallStyle.Ice, FarMotif.Snow, NearMotif.Icicles, SceneryMotif.Glacier),
        new(5, "Ember Core", false, H("1a0a0a"), H("5a1a12"), H("ffb347"), H("2e120e"), H("3d1610"), H("240c0a"),
            H("3a2a2e"), H("ff6a1f"), H("ffb347"), WallStyle.Basalt, FarMotif.Embers, NearMotif.Chains, SceneryMotif.Volcano),
        new(6, "Neon Night", false, H("0b0820"), H("2a1450"), H("ff5ad2"), H("181238"), H("231a4a"), H("120e2a"),
            H("3c3f5c"), H("32f0ff"), H("ff5ad2"), WallStyle.Metal, FarMotif.Windows, NearMotif.Cables, SceneryMotif.Skyline),
        new(7, "Sugar Rush", true, H("ffd1e8"), H("fff3d9"), H("ff7fb5"), H("ffb3d3"), H("f7a8c8"), H("e98ab5"),
            H("ff8fbf"), H("ffffff"), H("ffffff"), WallStyle.Candy, FarMotif.Sprinkles, NearMotif.Licorice, SceneryMotif.CandyHills),
        new(8, "Orbit", false, H("02030a"), H("12183a"), H("ffffff"), H("10152e"), H("1b2142"), H("0e1228"),
            H("8d96a8"), H("ff9a3c"), H("9ad0ff"), WallStyle.Hull, FarMotif.Planets, NearMotif.Girders, SceneryMotif.Moonscape),
        new(9, "Autumn Hollow", false, H("2a1420"), H("a4502a"), H("ffc15a"), H("4a2222"), H("6a2e22"), H("3e1a18"),
            H("6e4a36"), H("e0743a"), H("ffc15a"), WallStyle.Bark, FarMotif.Leaves, NearMotif.Branches, SceneryMotif.Maples),
        new(10, "Sky Harbour", true, H("7cc6ff"), H("e8f6ff"), H("ffffff"), H("b8e0ff"), H("c6e6ff"), H("9ccff5"),
            H("f2f6ff"), H("ffcf5a"), H("ffffff"), WallStyle.Cloud, FarMotif.Clouds, NearMotif.Balloons, SceneryMotif.CloudCastle),
        new(11, "Winter Lights", false, H("0c1a2e"), H("27405e"), H("ffffff"), H("17283f"), H("1e3350"), H("13223a"),
            H("b8323a"), H("f7e27a"), H("ffe38a"), WallStyle.Ribbon, FarMotif.Snowfall, NearMotif.Garlands, SceneryMotif.Village),
    };

    /// <summary>Themes bright enough that the dark spike set reads better than the light one.</summary>
    public static IEnumerable<int> LightIds => all.Where(t => t.light).Select(t => t.id);
}
