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

    protected override void OnFrame()
    {
        if (ultimate is null) return;
        if (button is not null)
        {
            button.Usable = ultimate.IsAvailable;
            if (padOnly) button.PadShortcut = ultimate.player is { botDriven: false } && Input.Actions.Find(GameControls.Ultimate) is { } b ? b.Pad : PadButton.None;
        }
        if (tint is null) return;
        bool show = PlayerUltimate.SlowingTime(Scene, null);
        if (tint.ActiveSelf != show) tint.SetActive(show);
    }
}
