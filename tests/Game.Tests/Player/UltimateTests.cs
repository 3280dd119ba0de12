/*
 * Checks how a player's ultimate charges, takes effect and puts back what it changed, in a test
 * world stepped by hand. Build gives a player holding the chosen gun an ultimate, a coloured
 * sprite and the objects that show the charge and the cards. The tests let the charge fill, call
 * UltimateStart and step once before they read the effect. An early start does nothing, so they
 * wait slightly longer than Charge first. Effects live in shared state such as the time scale and
 * the gun's shot interval, so two tests alter that state during a run to see what its end
 * restores.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

public sealed class UltimateTests
{
    /// <summary>
    /// Used as the reset time, in seconds; the tests expect a run to last equally long, so half of
    /// it leaves the flame near half full both while charging and while draining.
    /// </summary>
    private const float Charge = 1f;

    private static (TestWorld w, Rigs.PlayerParts parts, PlayerUltimate ult, SpriteView look) Build(PlayerUltimate.UltimateType type, SceneObject gun)
    {
        // Both variables are filled by the callback, which has to run inside PlayerTests.Build,
        // before the tuple below is returned.
        PlayerUltimate ult = null!;
        SpriteView look = null!;
        var (w, parts) = PlayerTests.Build(gun, more: s =>
        {
            var player = s.FindComponent<Player>()!;
            look = s.CreateObject("Look", parent: player.Object).AddComponent<SpriteView>();
            // A tinted, opaque colour shows that invisibility touches alpha alone: 1 drops to 0.2
            // while the other three channels stay as they are.
            look.Color = new Rgba(0.9f, 0.5f, 0.2f, 1f);
            ult = player.Object.Add(new PlayerUltimate { ultimateType = type, ultimateResetTime = Charge, player = player });
            ult.ultimateFlame = s.CreateObject("Flame").AddComponent<ImageWidget>();
            ult.anim = s.CreateObject("Cards").AddComponent<AnimationController>();
        });
        return (w, parts, ult, look);
    }

    [Theory]
    [InlineData(PlayerUltimate.UltimateType.TimeScale)]
    [InlineData(PlayerUltimate.UltimateType.Invisible)]
    [InlineData(PlayerUltimate.UltimateType.DoubleWeapon)]
    [InlineData(PlayerUltimate.UltimateType.LowScale)]
    public void Each_ultimate_waits_for_its_charge_shows_its_effect_for_the_duration_and_puts_everything_back(PlayerUltimate.UltimateType type)
    {
        var (w, parts, ult, look) = Build(type, Rigs.WeaponTemplate("Rifle"));
        using var _ = w;
        var p = parts.Player;
        var time = w.Host.Time;
        w.Step();
        // The negative X must survive the shrinking, which gives -0.2 and not 0.2, and must be
        // back at -1 when the run ends.
        p.Object.LocalScale = new Vector3(-1, 1, 1); // facing left

        ult.UltimateStart(); // not charged: nothing
        w.Step();
        Assert.False(ult.IsRunning);
        w.Seconds(Charge * 0.5f);
        Assert.InRange(ult.ultimateFlame!.FillAmount, 0.4f, 0.6f);
        // Together with the half already waited this makes 1.05 of the charge time, enough to be
        // full despite frame rounding.
        w.Seconds(Charge * 0.55f);
        Assert.True(ult.IsAvailable);
        Assert.Equal(1f, ult.ultimateFlame.FillAmount);

        ult.UltimateStart();
        w.Step();
        Assert.True(ult.IsRunning);
        switch (type)
        {
            case PlayerUltimate.UltimateType.TimeScale:
                Assert.Equal(0.5f, time.TimeScale);
                break;
            case PlayerUltimate.UltimateType.Invisible:
                Assert.True(p.isInInvise);
                Assert.Equal(new Rgba(0.9f, 0.5f, 0.2f, 0.2f), look.Color);
                // Damage that got through would leave 75 after both calls (100 - 30 + 5), so a
                // reading of 100 shows the hit was ignored.
                p.ChangeHealth(-30);
                p.ChangeHealth(+5);
                Assert.Equal(100, p.health);
                break;
            case PlayerUltimate.UltimateType.DoubleWeapon:
                Assert.True(p.doubleWeapon!.ActiveSelf);
                break;
            case PlayerUltimate.UltimateType.LowScale:
                Assert.Equal(new Vector3(-0.2f, 0.2f, 0.2f), p.Object.LocalScale);
                Assert.True(p.isSmall);
                break;
        }
        // Half the duration in game time (slow motion makes that twice as long in real time).
        w.Seconds(Charge * 0.5f / time.TimeScale);
        Assert.InRange(ult.ultimateFlame.FillAmount, 0.3f, 0.7f); // the flame drains while it runs

        // Taken at the midpoint of the run: the 0.5 game seconds left need about 1 real second at
        // half speed, but only 0.5 if time ran normally, so the 0.9 bound at the end tells the two
        // apart.
        double started = time.UnscaledElapsed;
        Assert.True(w.Host.RunUntil(() => !ult.IsRunning, 400, TestWorld.Frame));
        Assert.Equal(1f, time.TimeScale);
        Assert.False(p.isInInvise);
        Assert.Equal(1f, look.Color.A);
        Assert.False(p.doubleWeapon!.ActiveSelf);
        Assert.Equal(new Vector3(-1, 1, 1), p.Object.LocalScale);
        Assert.False(p.isSmall);
        Assert.False(ult.IsAvailable);
        // The end of a run empties the charge, so the next one has to be waited for from zero.
        Assert.InRange(ult.Charge, 0f, 0.05f);
        // Slow motion lasts its duration in game time, twice as long in real time.
        if (type == PlayerUltimate.UltimateType.TimeScale) Assert.True(time.UnscaledElapsed - started > Charge * 0.9f);
    }

    /// <summary>
    /// Follows the dual gun's interval through halving and doubling: 0.4 to 0.2 at the first start,
    /// 0.1 at the overlapping one, 0.2 when the first run ends and 0.4 when the second does. The
    /// swap then happens in a later, single run.
    /// </summary>
    [Fact]
    public void Swapping_a_dual_gun_during_the_double_weapon_ultimate_gives_the_dropped_gun_its_interval_back_and_leaves_the_new_one_alone()
    {
        SceneObject floor = null!;
        var (w, parts, ult, _) = Build(PlayerUltimate.UltimateType.DoubleWeapon, Rigs.WeaponTemplate("Twins", Weapon.GunVariant.Dual, interval: 0.4f));
        using var __ = w;
        var p = parts.Player;
        floor = w.Scene.Instantiate(Rigs.WeaponTemplate("Shotgun", Weapon.GunVariant.Shotgun, interval: 0.7f), TestWorld.At(3, 0), Quaternion.Identity);
        w.Step();
        var dual = p.WeaponInHand!.GetComponent<Weapon>()!;
        w.Seconds(Charge + 0.05f);
        ult.UltimateStart();
        w.Step();
        Assert.Equal(0.2f, dual.startTimeBtwShoots, 4);
        Assert.False(p.doubleWeapon!.ActiveSelf); // a dual gun fires faster instead of showing a spare

        // A second press while it runs starts an overlapping run; each end gives back what its start took.
        w.Seconds(Charge * 0.5f);
        ult.UltimateStart();
        w.Step();
        Assert.Equal(0.1f, dual.startTimeBtwShoots, 4);
        Assert.True(w.Host.RunUntil(() => !ult.IsRunning, 200, TestWorld.Frame));
        Assert.Equal(0.2f, dual.startTimeBtwShoots, 4); // the first run has ended; the second goes on
        // IsRunning is already false here although the second run is still active, so the wait
        // watches the interval itself.
        Assert.True(w.Host.RunUntil(() => dual.startTimeBtwShoots > 0.3f, 100, TestWorld.Frame));
        Assert.Equal(0.4f, dual.startTimeBtwShoots, 4);
        w.Seconds(Charge + 0.05f);
        ult.UltimateStart();
        w.Step();
        Assert.Equal(0.2f, dual.startTimeBtwShoots, 4);

        // Raises the touch by hand, with no walking to the gun at x = 3, so that SwitchWeapon has
        // a weapon to take.
        Events.TriggerEnter(p, floor.GetComponent<Collider>()!);
        p.SwitchWeapon();
        var shotgun = p.WeaponInHand!.GetComponent<Weapon>()!;
        Assert.Same(floor, shotgun.Object);
        Assert.True(w.Host.RunUntil(() => !ult.IsRunning, 200, TestWorld.Frame));
        Assert.Equal(0.4f, dual.startTimeBtwShoots, 4);
        // Doubling whatever gun is in hand at the end would make this 1.4 and leave the dropped
        // one at 0.2.
        Assert.Equal(0.7f, shotgun.startTimeBtwShoots, 4);
        Assert.False(p.doubleWeapon!.ActiveSelf);

        // The next run quickens nothing but the shotgun's spare copy.
        w.Seconds(Charge + 0.05f);
        ult.UltimateStart();
        w.Step();
        Assert.True(p.doubleWeapon!.ActiveSelf);
        Assert.Equal(0.7f, shotgun.startTimeBtwShoots, 4);
    }

    [Fact]
    public void The_end_of_slow_motion_leaves_the_slower_time_of_a_death_that_came_meanwhile()
    {
        var (w, parts, ult, _) = Build(PlayerUltimate.UltimateType.TimeScale, Rigs.WeaponTemplate("Rifle"));
        using var __ = w;
        var p = parts.Player;
        w.Seconds(Charge + 0.05f);
        ult.UltimateStart();
        w.Step();
        // Health is set directly first, so the single point of damage that follows brings on the
        // death.
        p.health = 0;
        p.ChangeHealth(-1); // the death sequence
        Assert.Equal(0.3f, w.Host.Time.TimeScale);
        Assert.True(w.Host.RunUntil(() => !ult.IsRunning, 400, TestWorld.Frame));
        // Restoring normal speed without a check would put 1 here and cancel the slowdown of the
        // death.
        Assert.Equal(0.3f, w.Host.Time.TimeScale);
    }

    /// <summary>
    /// The ultimate starts as TimeScale and the card carries LowScale, so the change can be seen;
    /// the closing trigger is looked for on the animator that Build attached.
    /// </summary>
    [Fact]
    public void A_card_sets_the_players_ultimate_and_closes_the_choice()
    {
        var (w, parts, ult, _) = Build(PlayerUltimate.UltimateType.TimeScale, Rigs.WeaponTemplate("Rifle"));
        using var _ = w;
        var card = w.Scene.CreateObject("Card").Add(new ChooseUltBtn { choosedUltimate = PlayerUltimate.UltimateType.LowScale, player = parts.Player });
        w.Step();
        card.ChooseUltimate();
        Assert.Equal(PlayerUltimate.UltimateType.LowScale, ult.ultimateType);
        Assert.True(ult.anim!.IsTriggerSet("CloseCards"));
    }
}
