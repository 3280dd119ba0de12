namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// The aiming reticle: on the pointer while the mouse aims (the system cursor is hidden over the
/// window), else out from the hero along the aim of the arrows or a stick. Hidden while a panel
/// holds the game (time stopped) or the hero is down. In a game of two it is the reticle of the
/// hero whose player holds the keyboard and mouse; a hero on a pad alone aims with its gun's turn.
/// </summary>
public sealed class Reticle : Component
{
    /// <summary>The first hero: in a game of one, the reticle's hero whatever the device.</summary>
    public Player? player;
    public ImageWidget? image;
    /// <summary>How far from the hero the reticle sits when a stick or the arrows aim, in reference pixels.</summary>
    public float stickReach = 150f;
    [NotCopied] private CameraView? camera;

    /// <summary>Whether the reticle stands in for the system cursor now (the program hides the cursor then).</summary>
    public bool Shown => image is { IsActiveAndEnabled: true } i && i.Color.A > 0;

    /// <summary>
    /// The hero the mouse aims for: the first in a game of one; in a game of two the seated hero on
    /// the keyboard and mouse, and none when both play on pads.
    /// </summary>
    private Player? Holder()
    {
        if (player is null || !Seats.Of(Host).Taken) return player;
        foreach (var h in Heroes.All(Scene))
            if (!h.botDriven && h.Device.Keys) return h;
        return null;
    }

    protected override void OnLateFrame()
    {
        if (image is null) return;
        var holder = Holder();
        var weapon = holder is not null && SceneObject.Exists(holder.WeaponInHand) ? holder.WeaponInHand!.GetComponent<Weapon>() : null;
        bool live = holder is not null && weapon is not null && holder.health > 0 && Time.TimeScale > 0 && holder.controlType == Player.ControlType.PC;
        image.Color = image.Color.WithAlpha(live ? 1f : 0f);
        if (!live) return;
        if (weapon!.PointerAims) { image.Offset = Input.PointerPosition; return; }
        if (!Component.Exists(camera) || !camera!.Object.ActiveInHierarchy) camera = CameraView.Main(Scene);
        if (camera is null) return;
        var hero = camera.WorldToScreen(holder!.Object.Position2, Host.ScreenWidth, Host.ScreenHeight);
        float a = weapon.rotZ * Angles.Deg2Rad;
        image.Offset = hero + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * stickReach;
    }
}
