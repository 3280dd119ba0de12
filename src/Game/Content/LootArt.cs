namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Player;

/// <summary>Pictures of loot and interaction: the two newer NPCs, the note, the small potion and the card faces.</summary>
public static class LootArt
{
    /// <summary>A grey-robed nun with a candle (faces −x like the other NPCs).</summary>
    public static Picture Irma => Art.Get("npc_irma", () => Palette.Pic("npc_irma",
        "....kkkk....",
        "...kGGGGk...",
        "..kGwwwwGk..",
        "..kGssssGk..",
        "..kGkssksk..",
        "..kGssssGk..",
        "..kGGssGGk..",
        ".kGGGGGGGGk.",
        "kGgGGGGGGgGk",
        "kGgGGGGGGgGk",
        "ykGgGGGGgGk.",
        "wkGgGGGGgGk.",
        "wkGgGGGGgGk.",
        "kkGGGGGGGGk.",
        "..kGk..kGk..",
        "..kk....kk.."));

    /// <summary>A stocky digger in a miner's helmet with a lamp, a pick on the shoulder.</summary>
    public static Picture Mirko => Art.Get("npc_mirko", () => Palette.Pic("npc_mirko",
        "..t.kkkkk...",
        "..tkYYYYYk..",
        "..tkYyYYYYk.",
        "..tkkkkkkkk.",
        "..tkssssssk.",
        "..tksksskSk.",
        "..tkhhhhhhk.",
        ".kTkhhhhhhk.",
        "kbbbbbbbbbbk",
        "kbBbbbbbbBbk",
        "kbBbbnnbbBbk",
        ".kbbbnnbbbk.",
        ".kBBBBBBBBk.",
        "..kNk..kNk..",
        "..kNk..kNk..",
        "..kk....kk.."));

    /// <summary>A folded page with a few lines of ink.</summary>
    public static Picture NotePage => Art.Get("note_page", () => Palette.Pic("note_page",
        ".kkkkkkkk.", "kwwwwwwwgk", "kwGGGGwwgk", "kwwwwwwwgk", "kwGGGGGwgk", "kwwwwwwwgk", "kwGGGwwwgk", "kwwwwwwggk", ".kkkkkkkk."));

    /// <summary>A small vial of the red potion.</summary>
    public static Picture SmallPotion => Art.Get("small_potion", () => Palette.Pic("small_potion",
        "..kk..", ".kNNk.", ".kwwk.", "krrrrk", "krwrrk", "kRrrRk", ".kkkk."));

    /// <summary>A card face: the card back in the ultimate's colour with its emblem in the middle.</summary>
    public static Picture Card(PlayerUltimate.UltimateType type) => Art.Get($"card_face_{type}", () =>
    {
        var (colour, emblem) = type switch
        {
            PlayerUltimate.UltimateType.TimeScale => (Palette.Cyan, Emblems.Hourglass),
            PlayerUltimate.UltimateType.Invisible => (Palette.Purple, Emblems.Ghost),
            PlayerUltimate.UltimateType.DoubleWeapon => (Palette.Orange, Emblems.TwoGuns),
            _ => (Palette.Green, Emblems.Mouse),
        };
        var c = new PixelCanvas(40, 56);
        c.Fill(0, 0, 40, 56, Palette.Outline);
        c.Fill(2, 2, 36, 52, colour);
        c.Fill(5, 5, 30, 46, Palette.Void);
        int h = emblem.Length, w = emblem[0].Length;
        int ox = 20 - w, oy = 28 - h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (emblem[y][x] != '.' && Palette.Map.TryGetValue(emblem[y][x], out var px))
                    c.Fill(ox + 2 * x, oy + 2 * y, 2, 2, px);
        return c.ToPicture("card_face_" + type);
    });

    private static class Emblems
    {
        public static readonly string[] Hourglass = { "kkkkkkkkk", ".kyyyyyk.", "..kyyyk..", "...kyk...", "....k....", "...kck...", "..kccck..", ".kccccck.", "kkkkkkkkk" };
        public static readonly string[] Ghost = { "...kkk...", "..kwwwk..", ".kwwwwwk.", ".kwkwkwk.", ".kwwwwwk.", ".kwwwwwk.", ".kwwwwwk.", ".kwkwkwk.", ".k.k.k.k." };
        public static readonly string[] TwoGuns = { ".kk...kk.", "ktk..ktk.", "ktk..ktk.", "ktk..ktk.", "kttkkttk.", "kTTkkTTk.", ".kNk.kNk.", ".kNk.kNk.", ".kk..kk.." };
        public static readonly string[] Mouse = { ".........", ".kk...kk.", "kllk.kllk", "kllkkkllk", ".klllllk.", ".klkllkk.", ".klllllk.", "..kllk...", "...kk...." };
    }
}
