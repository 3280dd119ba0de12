namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// The aiming reticle: on the pointer while the mouse aims (the system cursor is hidden over the
/// window), else out from the hero along the aim of the arrows or a stick. Hidden while a panel
/// holds the game (time stopped) or the hero is down.
/// </summary>
public sealed class Reticle : Component
{
    public Player? player;
    public ImageWidget? image;
    /// <summary>How far from the hero the reticle sits when a stick or the arrows aim, in reference pixels.</summary>
    public float stickReach = 150f;
    [NotCopied] private CameraView? camera;

    /// <summary>Whether the reticle stands in for the system cursor now (the program hides the cursor then).</summary>
    public bool Shown => image is { IsActiveAndEnabled: true } i && i.Color.A > 0;

    protected override void OnLateFrame()
    {
        if (image is null || player is null) return;
        var weapon = SceneObject.Exists(player.WeaponInHand) ? player.WeaponInHand!.GetComponent<Weapon>() : null;
        bool live = weapon is not null && player.health > 0 && Time.TimeScale > 0 && player.controlType == Player.ControlType.PC;
        image.Color = image.Color.WithAlpha(live ? 1f : 0f);
        if (!live) return;
        if (weapon!.PointerAims) { image.Offset = Input.PointerPosition; return; }
        if (!Component.Exists(camera) || !camera!.Object.ActiveInHierarchy) camera = CameraView.Main(Scene);
        if (camera is null) return;
        var hero = camera.WorldToScreen(player.Object.Position2, Host.ScreenWidth, Host.ScreenHeight);
        float a = weapon.rotZ * Angles.Deg2Rad;
        image.Offset = hero + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * stickReach;
    }
}
