namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Frontend;
using Undercroft.Game.Player;

/// <summary>
/// The settings panel as it stands over any scene (menu or pause): toggles and the interface size on
/// the left, a button per action to rebind on the right, reset and back below.
/// </summary>
public static class SettingsContent
{
    /// <summary>Above the pause and death panels, so it takes the focus when opened over them.</summary>
    public const int Order = 260;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the (closed) panel under a canvas; call <see cref="SettingsPanel.Open"/> from a button.</summary>
    public static SettingsPanel Build(SceneObject canvas)
    {
        var texts = canvas.Scene!.Host.Texts;
        var root = canvas.AddChild("SettingsPanel");
        var panel = root.AddChild("Panel");
        var ctl = root.Add(new SettingsPanel { panel = panel });
        Kit.Backdrop(panel, "Dim", Palette.Void.WithAlpha(0.94f), Order);
        ctl.title = Kit.Label(panel, "Title", texts["settings.title"], Centre, new Vector2(0, -310), new Vector2(600, 56), 44, colour: Palette.Yellow, order: Order + 1);

        var size = new Vector2(340, 48);
        float x = -400;
        ctl.languageButton = Kit.Button(panel, "Language", "", Centre, new Vector2(x, -220), size, ctl.ToggleLanguage, order: Order + 2);
        ctl.fullscreenButton = Kit.Button(panel, "Fullscreen", "", Centre, new Vector2(x, -164), size, ctl.ToggleFullscreen, order: Order + 2);
        ctl.shakeButton = Kit.Button(panel, "Shake", "", Centre, new Vector2(x, -108), size, ctl.ToggleShake, order: Order + 2);
        ctl.numbersButton = Kit.Button(panel, "Numbers", "", Centre, new Vector2(x, -52), size, ctl.ToggleNumbers, order: Order + 2);
        ctl.scaleLabel = Kit.Label(panel, "ScaleLabel", "", Centre, new Vector2(x, -4), new Vector2(340, 30), 22, order: Order + 1);
        var slider = panel.AddChild("UiScale").Add(new SliderWidget
        {
            Anchor = Centre, Offset = new Vector2(x, 26), Size = new Vector2(300, 22), Min = GameSettings.MinUiScale, Max = GameSettings.MaxUiScale,
            SortingOrder = Order + 2,
        });
        slider.ValueChanged += ctl.SetUiScale;
        ctl.scaleSlider = slider;
        ctl.resetButton = Kit.Button(panel, "Reset", texts["settings.reset"], Centre, new Vector2(x, 80), size, ctl.ResetToDefaults, order: Order + 2, colour: Palette.RedDark);
        var back = Kit.Button(panel, "Back", texts["settings.back"], Centre, new Vector2(x, 150), size, ctl.Close, order: Order + 2);
        back.IsBack = true;
        ctl.backButton = back;

        // In a game of two: whose device and bindings the columns show.
        ctl.seatButton = Kit.Button(panel, "Seat", "", Centre, new Vector2(0, -268), new Vector2(620, 30), ctl.SwitchSeat, order: Order + 2, fontSize: 18);
        ctl.seatButton.Object.SetActive(false);

        // The rebindable actions in two columns.
        int i = 0;
        foreach (var (action, _, _, _, _) in GameControls.Defaults)
        {
            if (GameControls.Fixed(action)) continue;
            int col = i / 8, row = i % 8;
            var b = Kit.Button(panel, "Bind_" + action, "", Centre, new Vector2(20 + col * 310, -220 + row * 56), new Vector2(290, 46),
                () => ctl.BeginRebind(action), order: Order + 2, fontSize: 19);
            ctl.bindingButtons.Add(b);
            ctl.bindingActions.Add(action);
            i++;
        }

        ctl.message = Kit.Label(panel, "Message", "", Centre, new Vector2(0, 240), new Vector2(1100, 34), 22, colour: Palette.Yellow, order: Order + 1);
        HudContent.PanelHint(panel, new Vector2(0, 300), Order + 1);
        // The panel that sets the interface size keeps its own, so it always fits on screen.
        var all = new List<Widget>();
        Kit.CollectWidgets(panel, all);
        foreach (var w in all) w.ScalesWithUi = false;
        panel.SetActive(false);
        return ctl;
    }
}
