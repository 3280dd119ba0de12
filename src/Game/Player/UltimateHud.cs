namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// What the HUD shows of the ultimate besides its flame: the button greyed until the ultimate is
/// charged, and a tint over the view while slow motion runs (any hero's), so the slower world reads as intended.
/// </summary>
public sealed class UltimateHud : Component
{
    public PlayerUltimate? ultimate;
    public ButtonWidget? button;
    public SceneObject? tint;
    /// <summary>A second hero's button: the pad's button when a player holds the pad, no key at all.</summary>
    public bool padOnly;
    [NotCopied] private (PadButton pad, string? language) shownPad = (PadButton.None, null);

    /// <summary>The pad's button of the ultimate while a player holds the pad (a bot's partner has none), named on the button.</summary>
    private void ShowPad(ButtonWidget b)
    {
        var pad = ultimate!.player is { botDriven: false } && Input.Actions.Find(GameControls.Ultimate) is { } binding ? binding.Pad : PadButton.None;
        b.PadShortcut = pad;
        if (shownPad == (pad, Texts.Language)) return;
        shownPad = (pad, Texts.Language);
        b.Label = Texts.Format("ult.button", pad == PadButton.None ? "" : $"({GameControls.PadName(pad)})").Trim();
    }

    protected override void OnFrame()
    {
        if (ultimate is null) return;
        if (button is not null)
        {
            button.Usable = ultimate.IsAvailable;
            if (padOnly) ShowPad(button);
        }
        if (tint is null) return;
        bool show = PlayerUltimate.SlowingTime(Scene, null);
        if (tint.ActiveSelf != show) tint.SetActive(show);
    }
}
