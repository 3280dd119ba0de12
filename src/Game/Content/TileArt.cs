namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Dungeon;

/// <summary>The floor styles of rooms; each reads differently at a glance.</summary>
public enum FloorStyle { Stone, Brick, Moss, Crypt }

/// <summary>
/// Tiles and whole-room pictures. A room is drawn as one picture (floor and outer walls) so a
/// level of seven rooms costs a handful of textures instead of thousands of tile objects.
/// </summary>
public static class TileArt
{
    /// <summary>
    /// Side of a tile in pixels. The brick, slab and speckle offsets below are written for 16, so
    /// changing this alone breaks the patterns.
    /// </summary>
    public const int Tile = 16;

    /// <summary>
    /// Empty comes first so that a new grid starts out Empty; Render paints nothing for it.
    /// </summary>
    public enum Cell : byte { Empty, Floor, Wall, Pillar }

    private static (Rgba main, Rgba dark, Rgba light) FloorTones(FloorStyle s) => s switch
    {
        FloorStyle.Brick => (Rgba.Hex(0x443040), Rgba.Hex(0x342434), Rgba.Hex(0x54404e)),
        FloorStyle.Moss => (Rgba.Hex(0x343c3a), Rgba.Hex(0x282e2e), Rgba.Hex(0x3e4a3e)),
        FloorStyle.Crypt => (Rgba.Hex(0x302c40), Rgba.Hex(0x242034), Rgba.Hex(0x3c3852)),
        _ => (Palette.Floor, Palette.FloorDark, Palette.FloorLight),
    };

    /// <summary>One floor tile, varied by its grid position.</summary>
    public static void DrawFloor(PixelCanvas c, int px, int py, int gx, int gy, FloorStyle style)
    {
        var (main, dark, light) = FloorTones(style);
        c.Fill(px, py, Tile, Tile, main);
        switch (style)
        {
            case FloorStyle.Brick:
                // The upright joint swaps sides halfway down: even columns have it at x 0 above
                // and x 8 below, odd columns the reverse, which staggers the bricks.
                for (int y = 0; y < Tile; y++) c.Set(px + ((y < 8) == (gx % 2 == 0) ? 0 : 8), py + y, dark);
                for (int x = 0; x < Tile; x++) { c.Set(px + x, py + 0, dark); c.Set(px + x, py + 8, dark); }
                break;
            case FloorStyle.Crypt:
                for (int i = 0; i < Tile; i++) { c.Set(px + i, py, dark); c.Set(px, py + i, dark); }
                // Now and then a grave slab.
                if (Hash.Unit(gx, gy, 5) < 0.03f) { c.Fill(px + 3, py + 2, 10, 12, dark); c.Fill(px + 4, py + 3, 8, 10, light); c.Fill(px + 7, py + 5, 2, 6, dark); c.Fill(px + 5, py + 7, 6, 2, dark); }
                break;
            default:
                for (int i = 0; i < Tile; i++) { c.Set(px + i, py + Tile - 1, dark); c.Set(px + Tile - 1, py + i, dark); }
                c.Set(px + 1, py + 1, light); c.Set(px + 2, py + 1, light); c.Set(px + 1, py + 2, light);
                break;
        }
        // Speckles, cracks and moss: a little noise so large floors do not look printed.
        for (int k = 0; k < 4; k++)
        {
            // Scaling by 14 and adding 1 keeps speckles off the tile's rim: a hash of 0.5 lands on
            // pixel 8.
            int sx = (int)(Hash.Unit(gx, gy, 11 + k) * 14) + 1, sy = (int)(Hash.Unit(gx, gy, 21 + k) * 14) + 1;
            c.Set(px + sx, py + sy, k % 2 == 0 ? dark : light);
        }
        if (Hash.Unit(gx, gy, 31) < 0.08f)
        {
            int sx = 3 + (int)(Hash.Unit(gx, gy, 32) * 8);
            // The crack drifts right as it falls: its seven rows sit at sx plus 1, 0, 0, 2, 1, 1,
            // 3.
            for (int i = 0; i < 7; i++) c.Set(px + sx + (i % 3 == 0 ? 1 : 0) + i / 3, py + 3 + i, dark);
        }
        if (style == FloorStyle.Moss && Hash.Unit(gx, gy, 41) < 0.12f)
            c.Disc(px + 4 + Hash.Unit(gx, gy, 42) * 8, py + 4 + Hash.Unit(gx, gy, 43) * 8, 1.8f, Palette.Moss);
    }

    /// <summary>A wall tile: bricks with a lit top edge when open floor lies below it.</summary>
    public static void DrawWall(PixelCanvas c, int px, int py, int gx, int gy, bool faceBelow)
    {
        c.Fill(px, py, Tile, Tile, Palette.WallFace);
        for (int row = 0; row < 4; row++)
        {
            // Each course is three pixels of brick over one of mortar, so four courses fill the
            // tile.
            int y = py + row * 4;
            for (int x = 0; x < Tile; x++) c.Set(px + x, y + 3, Palette.WallShade);
            // Joints shift by half a brick from course to course and from tile to tile: with gx 0
            // they fall at 0 and 8 in row 0, and at 4 and 12 in row 1.
            int off = (row + gx) % 2 == 0 ? 0 : 4;
            for (int x = off; x < Tile; x += 8) for (int j = 0; j < 3; j++) c.Set(px + x, y + j, Palette.WallShade);
        }
        if (Hash.Unit(gx, gy, 51) < 0.15f) c.Fill(px + 3, py + 5, 3, 2, Palette.Moss);
        // A wall with floor below gets a dark foot; the WallTop edge goes on the walls without it.
        if (faceBelow) { for (int x = 0; x < Tile; x++) { c.Set(px + x, py + Tile - 1, Palette.Outline); c.Set(px + x, py + Tile - 2, Palette.WallShade); } }
        else for (int x = 0; x < Tile; x++) c.Set(px + x, py, Palette.WallTop);
    }

    /// <summary>Draws a grid (row 0 at the top) into one picture.</summary>
    public static Picture Render(string name, Cell[,] grid, FloorStyle style, int seed)
    {
        int rows = grid.GetLength(0), cols = grid.GetLength(1);
        // Drawn when first shown: a headless run never shows it.
        return new Picture(name, cols * Tile, rows * Tile, () =>
        {
            var c = new PixelCanvas(cols * Tile, rows * Tile);
            for (int r = 0; r < rows; r++)
                for (int col = 0; col < cols; col++)
                {
                    int gx = col + seed * 97, gy = r + seed * 31;
                    switch (grid[r, col])
                    {
                        case Cell.Floor: DrawFloor(c, col * Tile, r * Tile, gx, gy, style); break;
                        case Cell.Wall:
                            bool below = r + 1 < rows && grid[r + 1, col] == Cell.Floor;
                            DrawWall(c, col * Tile, r * Tile, gx, gy, below);
                            break;
                        case Cell.Pillar:
                            DrawFloor(c, col * Tile, r * Tile, gx, gy, style);
                            c.Stamp(Art.Pillar, col * Tile, r * Tile);
                            break;
                    }
                }
            return c.Pixels;
        });
    }

    /// <summary>A corridor half: floor between two walls, along y (vertical) or x.</summary>
    public static Picture Corridor(int length, bool vertical, FloorStyle style) => Art.Get($"corridor_{length}_{vertical}_{style}", () =>
    {
        // Length is in tiles. Six across leaves four of floor between the walls, the same width as
        // Gate and Seal.
        int w = 6, h = length;
        var grid = vertical ? new Cell[h, w] : new Cell[w, h];
        for (int a = 0; a < h; a++)
            for (int b = 0; b < w; b++)
            {
                var cell = b == 0 || b == w - 1 ? Cell.Wall : Cell.Floor;
                if (vertical) grid[a, b] = cell; else grid[b, a] = cell;
            }
        return Render("corridor", grid, style, length * 7 + (vertical ? 1 : 0));
    });

    /// <summary>The doorway's closed gate: iron bars, 4 units across.</summary>
    public static Picture Gate(bool vertical) => Art.Get($"gate_{vertical}", () =>
    {
        int w = vertical ? Tile : 4 * Tile, h = vertical ? 4 * Tile : Tile;
        var c = new PixelCanvas(w, h);
        int along = vertical ? h : w;
        for (int i = 0; i < along; i++)
            for (int j = 0; j < Tile; j++)
            {
                // Bars repeat every 6 pixels, lit at 2 and dark at 3, and win over the rails where
                // they cross.
                bool bar = i % 6 is 2 or 3;
                bool rail = j is 3 or 4 or 11 or 12;
                Rgba col = bar ? (i % 6 == 2 ? Palette.Steel : Palette.SteelDark) : rail ? Palette.SteelDark : Rgba.Clear;
                if (i == 0 || i == along - 1) col = Palette.Outline;
                if (col.A == 0) continue;
                if (vertical) c.Set(j, i, col); else c.Set(i, j, col);
            }
        // The red studs start at 4 and step by 12, twice the bar spacing, so they stay in the
        // gaps: 4, 16, 28, 40 and 52.
        for (int i = 4; i < along; i += 12)
        {
            if (vertical) { c.Set(7, i, Palette.Red); c.Set(8, i, Palette.Red); }
            else { c.Set(i, 7, Palette.Red); c.Set(i, 8, Palette.Red); }
        }
        return c.ToPicture("gate");
    });

    /// <summary>The wall piece that seals a doorway with no room behind it.</summary>
    public static Picture Seal(bool vertical) => Art.Get($"seal_{vertical}", () =>
    {
        var grid = vertical ? new Cell[4, 1] : new Cell[1, 4];
        for (int r = 0; r < grid.GetLength(0); r++) for (int col = 0; col < grid.GetLength(1); col++) grid[r, col] = Cell.Wall;
        return Render("seal", grid, FloorStyle.Stone, vertical ? 3 : 4);
    });
}
