namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

public sealed class WeaponHoldTests
{
    private const float Dt = 1f / 60f;

    private static int LookOrder(SceneObject o) => o.GetComponent<SpriteView>()!.SortingOrder;

    // Aim directions in degrees: the weapon goes behind the hero only for the upper half-plane.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(45f, true)]
    [InlineData(90f, true)]
    [InlineData(135f, true)]
    [InlineData(180f, false)]
    [InlineData(270f, false)]
    [InlineData(-30f, false)]
    public void The_held_weapon_and_its_spare_are_drawn_in_front_of_the_hero_unless_aiming_up(float degrees, bool behind)
    {
        using var g = TestWorld.Game(4);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(10, Dt);
        var player = s.FindComponent<Player>()!;
        var gun = player.WeaponInHand!;
        int hero = LookOrder(player.Object.GetChild(0));
        var cam = CameraView.Main(s)!;

        void AimAt(float deg)
        {
            var dir = new Vector2(MathF.Cos(deg * Angles.Deg2Rad), MathF.Sin(deg * Angles.Deg2Rad));
            host.Input.PointerPosition = cam.WorldToScreen(gun.Position2 + dir * 3f, host.ScreenWidth, host.ScreenHeight);
            host.Run(3, Dt);
        }

        // Shown, the spare copy (made while the weapon was held) follows the same rule as the weapon.
        var spare = player.doubleWeapon;
        Assert.NotNull(spare);
        spare!.SetActive(true);
        AimAt(degrees + 180f);                   // the other way first, so both must switch
        AimAt(degrees);
        Assert.Equal(behind, LookOrder(gun) < hero);
        Assert.Equal(LookOrder(gun), LookOrder(spare));
        Assert.True(LookOrder(gun) != hero, "never on the hero's own band");
    }

    [Fact]
    public void A_click_tapped_inside_one_frame_fires_one_shot()
    {
        using var g = TestWorld.Game(4);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(60, Dt); // the first countdown runs out
        var shots = new List<Bullet>();
        s.FindComponents(shots);
        int before = shots.Count;

        host.Input.SetMouseButton(0, true);
        host.Input.SetMouseButton(0, false);
        host.Step(Dt);
        shots.Clear();
        s.FindComponents(shots);
        Assert.True(shots.Count > before, "the tap fired");
        int afterTap = shots.Count;
        host.Run(60, Dt); // nothing held: no more shots
        shots.Clear();
        s.FindComponents(shots);
        Assert.True(shots.Count <= afterTap);
    }
}
