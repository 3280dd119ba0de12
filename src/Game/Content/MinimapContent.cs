/*
 * Assembles the level map: a Minimap component plus the corner plate, full-screen dim and title it
 * refers to, with positions, sizes and orders read from the component's own fields.
 */
namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>The level map's looks: a dark plate in the top-right corner and a dimmed full-screen map.</summary>
public static class MinimapContent
{
    public static Minimap Build(SceneObject canvas, GameManager gm)
    {
        var o = canvas.AddChild("Minimap");
        var map = new Minimap { spacing = RoomContent.Spacing, cellPicture = Art.Solid(Rgba.White), gameManager = gm };
        // The plate is square, its side being twice the corner radius plus one cell and a margin
        // of 8.
        var plate = Kit.Image(o, "Plate", Art.Solid(Rgba.White), map.cornerAnchor, map.cornerCentre,
            new Vector2(map.cornerRadius * 2 + map.cornerCell + 8), Palette.Void.WithAlpha(0.6f), order: map.order);
        map.cornerFrame = plate;
        var dim = Kit.Backdrop(o, "FullDim", Palette.Void.WithAlpha(0.85f), map.fullOrder);
        dim.Enabled = false;
        map.fullBackdrop = dim;
        // The canvas must already belong to a scene, since the title text comes from that scene's
        // host.
        var title = Kit.Label(o, "FullTitle", canvas.Scene!.Host.Texts["map.title"], new Vector2(0.5f, 0), new Vector2(0, 50),
            new Vector2(600, 50), 40, colour: Palette.Yellow, order: map.fullOrder + 1);
        title.Enabled = false;
        map.fullTitle = title;
        // Added last, once its widget references are filled in.
        o.Add(map);
        return map;
    }
}
