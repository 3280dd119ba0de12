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
    protected override void OnFrame()
    {
        if (ultimate is null) return;
        if (button is not null) button.Usable = ultimate.IsAvailable;
        if (tint is null) return;
        bool show = PlayerUltimate.SlowingTime(Scene, null);
        if (tint.ActiveSelf != show) tint.SetActive(show);
    }
}
