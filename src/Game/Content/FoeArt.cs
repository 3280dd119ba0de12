/*
 * Builds the enemy pictures from rows of text in which each character is one cell, and hands the
 * finished rows to Palette.Pic under a name. A magician is assembled on request: a hat chosen by
 * kind is stacked on one shared body, placeholder letters are swapped for that kind's colours, and
 * a staff column is added on the left. The bee needs no assembly and picks one of two fixed
 * drawings.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Kind = Undercroft.Game.Enemies.Magician_Enemy.TypeOfEnemy;

/// <summary>Pictures of the magicians and the bee; both face −x.</summary>
public static class FoeArt
{
    /// <summary>
    /// Hats may differ in height (4 to 7 rows here), but each row must be 14 characters wide to
    /// line up with Body. A kind with no entry makes the lookup in Magician throw, although Colours
    /// and Orb have defaults.
    /// </summary>
    private static readonly Dictionary<Kind, string[]> Hats = new()
    {
        [Kind.Rosk] = new[]
        {
            "......kk......",
            ".....kAAk.....",
            "....kAAaak....",
            "..kkkkkkkkkk..",
            ".kaaaaaaaaaak.",
        },
        [Kind.Vambrel] = new[]
        {
            "...k......k...",
            "....k....k....",
            "....kkkkkk....",
            "...kAkAkAkk...",
            "...kaAkAkak...",
        },
        [Kind.Umbrik] = new[]
        {
            "......k.......",
            "......kk......",
            ".....kAk......",
            ".....kAak.....",
            "....kAAak.....",
            "....kAAaak....",
            "...kkkkkkkk...",
        },
        [Kind.Morrik] = new[]
        {
            "...k..kk..k...",
            "...kYkYYkYk...",
            "...kYYYYYYk...",
            "...kkkkkkkk...",
        },
    };

    private static readonly string[] Body =
    {
        "...kEEkkEEk...",
        "....kkkkkk....",
        "...kAAAAAAk...",
        "..kAAATTAAak..",
        ".kAAAATTAAAak.",
        ".kAaAATTAAaAk.",
        "..kaAATTAAak..",
        "..kAAATTAAAk..",
        ".kAAAATTAAAAk.",
        ".kaaaaaaaaaak.",
        "..kkkkkkkkkk..",
    };

    /// <summary>
    /// Morrik takes the default arm.
    /// </summary>
    private static (char robe, char shade, char trim, char eyes) Colours(Kind k) => k switch
    {
        Kind.Rosk => ('r', 'R', 'y', 'o'),
        Kind.Vambrel => ('y', 'Y', 'k', 'w'),
        Kind.Umbrik => ('c', 'C', 'i', 'w'),
        _ => ('p', 'P', 'Y', 'q'),
    };

    private static char Orb(Kind k) => k switch { Kind.Rosk => 'o', Kind.Vambrel => 'y', Kind.Umbrik => 'c', _ => 'q' };

    /// <summary>Hat over hooded face over robe, the staff in front; casting lights the orb and eyes white.</summary>
    public static Picture Magician(Kind k, bool cast) => Art.Get($"magician_{k}_{cast}", () =>
    {
        var (robe, shade, trim, eyes) = Colours(k);
        var hat = Hats[k];
        var rows = new List<string>();
        // Counted from the hat's last row, so the orb keeps its place beside the face whatever the
        // hat's height; casting raises it two rows. Rosk's 5-row hat gives row 4 at rest and row 2
        // when casting.
        int orbRow = hat.Length - (cast ? 3 : 1);
        for (int r = 0; r < hat.Length + Body.Length; r++)
        {
            var src = r < hat.Length ? hat[r] : Body[r - hat.Length];
            char staff = r < orbRow - 1 ? '.' : r == orbRow - 1 || r == orbRow + 1 ? 'k' : r == orbRow ? (cast ? 'w' : Orb(k)) : 'n';
            // The replacements run in sequence, so a colour letter must not equal a placeholder
            // replaced after it: a robe of 'a' would turn into the shade.
            var line = staff + src.Replace('A', robe).Replace('a', shade).Replace('T', trim).Replace('E', cast ? 'w' : eyes);
            rows.Add(line);
        }
        return Palette.Pic($"magician_{k}_{cast}", rows.ToArray());
    });

    /// <summary>Frame 0 wings up, 1 wings down.</summary>
    public static Picture Bee(int frame) => Art.Get("bee" + frame, () => Palette.Pic("bee" + frame, frame == 0
        ? new[]
        {
            "...ww.ww..",
            "..kwwkwwk.",
            ".kkyykkyyk",
            "kwkyykkyyk",
            "kkkyykkyyk",
            ".kkyykkyyk",
            "..kkkkkkk.",
            ".........k",
        }
        : new[]
        {
            "..........",
            "..kkkkkkk.",
            ".kkyykkyyk",
            "kwkyykkyyk",
            "kkwwykwwyk",
            ".kwwkkwwyk",
            "..kkkkkkk.",
            ".........k",
        }));
}
