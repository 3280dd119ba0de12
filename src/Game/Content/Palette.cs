/*
 * Holds the game's colours as static fields, and a table that gives many of them a character. Pic
 * passes that table with the rows of a pixel map to Picture.FromMap, while other content code
 * takes the fields directly. Static fields are set from top to bottom, so Map has to stay below
 * the colours it lists: one declared after it would still hold its default value when Map copies
 * it.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>
/// The one palette every picture is drawn from: a dark outline, then two or three tones per
/// material. Characters of the pixel maps index it; '.' and ' ' are transparent.
/// </summary>
public static class Palette
{
    public static readonly Rgba Outline = Rgba.Hex(0x1a1420);
    public static readonly Rgba White = Rgba.Hex(0xf4f0e8);
    public static readonly Rgba LightGrey = Rgba.Hex(0xa8a4b0);
    public static readonly Rgba DarkGrey = Rgba.Hex(0x5c5868);
    public static readonly Rgba Skin = Rgba.Hex(0xf0c8a0);
    public static readonly Rgba SkinShade = Rgba.Hex(0xc89070);
    /// <summary>
    /// Blue and BlueDark are the keys of PlayerContent.PartnerCloak, which pairs them with Green
    /// and GreenDark. They must differ: with equal values the second entry would replace the first,
    /// and both would lead to GreenDark.
    /// </summary>
    public static readonly Rgba Blue = Rgba.Hex(0x3c78d8);
    public static readonly Rgba BlueDark = Rgba.Hex(0x24488c);
    public static readonly Rgba Hair = Rgba.Hex(0x6b3e26);
    /// <summary>
    /// Also the second hero's tint and health bar fill, so a change here shows on the HUD as well
    /// as on the cloak.
    /// </summary>
    public static readonly Rgba Green = Rgba.Hex(0x7ccc48);
    public static readonly Rgba GreenDark = Rgba.Hex(0x3c7a2c);
    public static readonly Rgba Purple = Rgba.Hex(0x9a5cd0);
    public static readonly Rgba PurpleDark = Rgba.Hex(0x5a2c88);
    public static readonly Rgba Yellow = Rgba.Hex(0xf8d848);
    public static readonly Rgba Gold = Rgba.Hex(0xc89820);
    public static readonly Rgba Orange = Rgba.Hex(0xf08830);
    public static readonly Rgba OrangeDark = Rgba.Hex(0xb0501c);
    public static readonly Rgba Cyan = Rgba.Hex(0x58d8f0);
    public static readonly Rgba CyanDark = Rgba.Hex(0x2888b0);
    public static readonly Rgba Red = Rgba.Hex(0xe03c3c);
    public static readonly Rgba RedDark = Rgba.Hex(0x902424);
    public static readonly Rgba Wood = Rgba.Hex(0x8a5a34);
    public static readonly Rgba WoodDark = Rgba.Hex(0x5a3820);
    public static readonly Rgba Magenta = Rgba.Hex(0xe048c0);
    public static readonly Rgba MagentaDark = Rgba.Hex(0x901c80);
    public static readonly Rgba Ice = Rgba.Hex(0xc8f0ff);
    public static readonly Rgba Steel = Rgba.Hex(0x8890a8);
    public static readonly Rgba SteelDark = Rgba.Hex(0x484c60);

    // Stone of the dungeon: floors are cool and dark so characters stand out against them.
    public static readonly Rgba Floor = Rgba.Hex(0x3a3448);
    public static readonly Rgba FloorDark = Rgba.Hex(0x2e2a3a);
    public static readonly Rgba FloorLight = Rgba.Hex(0x464058);
    /// <summary>
    /// The wall tones stay above the floor's: even WallShade is a little brighter in each channel
    /// than FloorLight.
    /// </summary>
    public static readonly Rgba WallFace = Rgba.Hex(0x6a6080);
    public static readonly Rgba WallShade = Rgba.Hex(0x4a4260);
    public static readonly Rgba WallTop = Rgba.Hex(0x8a80a0);
    public static readonly Rgba Moss = Rgba.Hex(0x4a6a3c);
    /// <summary>
    /// Void and the three rarity colours below have no character in Map, so a pixel map can't use
    /// them; code passes them by field.
    /// </summary>
    public static readonly Rgba Void = Rgba.Hex(0x14101c);

    // Rarity label colours of weapons (common labels are plain white).
    public static readonly Rgba RareBlue = Rgba.Hex(0x6cb4ff);
    public static readonly Rgba EpicViolet = Rgba.Hex(0xc07cff);
    public static readonly Rgba LegendGold = Rgba.Hex(0xffc830);

    /// <summary>The map characters.</summary>
    public static readonly IReadOnlyDictionary<char, Rgba> Map = new Dictionary<char, Rgba>
    {
        ['k'] = Outline, ['w'] = White, ['g'] = LightGrey, ['G'] = DarkGrey,
        ['s'] = Skin, ['S'] = SkinShade, ['b'] = Blue, ['B'] = BlueDark, ['h'] = Hair,
        ['l'] = Green, ['L'] = GreenDark, ['p'] = Purple, ['P'] = PurpleDark,
        ['y'] = Yellow, ['Y'] = Gold, ['o'] = Orange, ['O'] = OrangeDark,
        ['c'] = Cyan, ['C'] = CyanDark, ['r'] = Red, ['R'] = RedDark,
        ['n'] = Wood, ['N'] = WoodDark, ['q'] = Magenta, ['Q'] = MagentaDark,
        ['i'] = Ice, ['t'] = Steel, ['T'] = SteelDark,
        ['f'] = Floor, ['F'] = FloorDark, ['e'] = FloorLight,
        ['m'] = WallFace, ['M'] = WallShade, ['u'] = WallTop, ['v'] = Moss,
    };

    /// <summary>
    /// Case matters in the rows: 'b' is Blue and 'B' is BlueDark. A new character needs an entry in
    /// Map, while '.' and ' ' have none and rely on FromMap for their transparency.
    /// </summary>
    public static Picture Pic(string name, params string[] rows) => Picture.FromMap(name, rows, Map);
}
