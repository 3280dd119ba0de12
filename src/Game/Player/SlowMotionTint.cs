using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>Shows a tint over the view while the slow-motion ultimate runs, so the slower world reads as intended.</summary>
public sealed class SlowMotionTint : Component
{
    public PlayerUltimate? ultimate;
    public SceneObject? tint;

    protected override void OnFrame()
    {
        if (tint is null) return;
        bool show = ultimate is { IsRunning: true, ultimateType: PlayerUltimate.UltimateType.TimeScale };
        if (tint.ActiveSelf != show) tint.SetActive(show);
    }
}
