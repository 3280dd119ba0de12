/*
 * Builds the statistics panel, closed, and the label that shows the run's seed. The StatsPanel
 * component sits on the root, while everything visible hangs under a child that is switched off,
 * so the component's own object stays active while the panel is hidden.
 */
namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>The statistics panel of the HUD, above the death screen.</summary>
public static class StatsPanelContent
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static StatsPanel Build(SceneObject canvas, Host host)
    {
        var root = canvas.AddChild("StatsPanel");
        var panel = root.AddChild("Panel");
        // Orders 240 to 243 stack the dimming, the box, the text and the button, all below the
        // settings panel at 260.
        Kit.Backdrop(panel, "Dim", Rgba.Black.WithAlpha(0.7f), 240);
        Kit.Image(panel, "Box", Art.Frame(Rgba.Hex(0x241c34)), Centre, Vector2.Zero, new Vector2(760, 520), order: 241);
        var title = Kit.Label(panel, "Title", host.Texts["stats.title"], Centre, new Vector2(0, -210), new Vector2(700, 50), 40, colour: Palette.Yellow, order: 242);
        var body = Kit.Label(panel, "Body", "", Centre, new Vector2(0, -10), new Vector2(680, 330), 24, TextAlign.Left, order: 242);
        body.WordWrap = true;
        // Made before the button, which needs its Close method as the handler; the button is then
        // handed back to it.
        var stats = root.Add(new StatsPanel { panel = panel, title = title, body = body });
        var close = Kit.Button(panel, "Close", host.Texts["stats.close"] + " [Space]", Centre, new Vector2(0, 205), new Vector2(240, 56), stats.Close, Key.Space, order: 243);
        close.IsBack = true;
        stats.closeButton = close;
        Kit.FitPanel(panel, Centre);
        panel.SetActive(false);
        return stats;
    }

    /// <summary>The run's seed, to share it: a line on the pause and death panels.</summary>
    public static TextLabel SeedLabel(SceneObject panel, Host host, Vector2 offset, int order) =>
        Kit.Label(panel, "Seed", StatsPanel.SeedLine(RunStats.Of(host), host.Texts), Centre, offset, new Vector2(500, 34), 24, colour: Palette.LightGrey, order: order);
}
