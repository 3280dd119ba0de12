namespace Undercroft.Game.Bosses;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>
/// The visible aim line of a boss's rifle: shown exactly while the rifle's weapon is enabled, from
/// the muzzle to the player, so the player sees where the next shot goes and can step out of it.
/// </summary>
public sealed class RifleSight : Component
{
    public Weapon? rifle;
    /// <summary>The line: a sprite centred on the muzzle whose picture is empty below its middle.</summary>
    public SpriteView? line;
    public float width = 0.12f;
    public float maxLength = 40f;

    [NotCopied] private Player? player;

    protected override void OnStart() => player = FindComponent<Player>();

    protected override void OnLateFrame()
    {
        if (line is null) return;
        player = Heroes.Rechoose(Scene, line.Object.Position2, player);
        bool on = rifle is not null && rifle.Enabled && player is not null && SceneObject.Exists(player.Object);
        if (line.Object.ActiveSelf != on) line.Object.SetActive(on);
        if (!on) return;
        var from = line.Object.Position2;
        var d = player!.Object.Position2 - from;
        float len = Math.Min(d.Length(), maxLength);
        if (len < 1e-4f) return;
        line.Object.Rotation = Angles.LookUp(d);
        line.Size = new Vector2(width, 2 * len); // the picture's lower half is empty, so the line starts at the muzzle
    }
}
