namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>Bees, boxes, fire and ice from the real content, in a real level's first room.</summary>
public sealed class HazardTests
{
    // ----- the bee -----

    [Theory]
    [InlineData(8f, 1f)]    // outside its attack distance: its speed
    [InlineData(3.5f, 2.3f)] // inside: 2.3 times its speed
    public void A_bee_flies_straight_at_the_player_faster_when_close(float distance, float factor)
    {
        using var a = new FoeArena();
        var p = a.Player.Object.Position2;
        var bee = a.Put<EnemyBee>(a.Content.Foes.Bee, 0, 0);
        bee.Object.Position = new Vector3(p + new Vector2(distance, 0), 0);
        a.Host.Run(1, FoeArena.Dt); // start step
        var from = bee.Object.Position2;
        a.Run(0.2f);
        float covered = Vector2.Distance(from, bee.Object.Position2);
        Assert.Equal(factor * bee.speed * 0.2f, covered, 0.02f);
        Assert.True(bee.Object.Position.X > p.X); // straight along the line, not past
        Assert.Equal(p.Y, bee.Object.Position.Y, 0.01f);
        Assert.Equal(Angles.FromEuler(0, 0, 0), bee.Object.Rotation); // the player is to its −x: not turned
    }

    [Fact]
    public void A_bee_never_overshoots_and_its_sting_hurts_once_and_leaves_the_room_list()
    {
        using var a = new FoeArena();
        var p = a.Player.Object.Position2;
        // First untouchable, so nothing pushes the two apart: the bee settles on the player and stays.
        var solid = new List<Collider>();
        a.Player.Object.GetComponents(solid);
        solid.RemoveAll(c => c.IsTrigger);
        foreach (var c in solid) c.Enabled = false;
        var bee = a.Put<EnemyBee>(a.Content.Foes.Bee, 0, 0, enlist: true);
        bee.Object.Position = new Vector3(p + new Vector2(-0.3f, 0.2f), 0);
        bee.speed = 50f; // far more than the gap in one frame
        int before = a.Player.health;
        for (int f = 0; f < 5; f++)
        {
            a.Host.Run(1, FoeArena.Dt);
            Assert.True(Vector2.Distance(p, bee.Object.Position2) < 1e-4f, $"at {bee.Object.Position2}, not on the player"); // never beyond
        }
        foreach (var c in solid) c.Enabled = true;
        a.Run(0.1f);
        Assert.False(SceneObject.Exists(bee.Object));
        Assert.DoesNotContain(bee.Object, a.Room.enemies);
        // The sting, and the player's own touch of an enemy.
        Assert.InRange(before - a.Player.health, bee.damageToPlayer, bee.damageToPlayer + 2);
    }

    // ----- boxes -----

    [Fact]
    public void A_chain_of_barrels_goes_off_a_tenth_of_a_second_apart()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var barrels = Enumerable.Range(0, 4).Select(i => a.Put(a.Content.Hazards.Barrel(), -3f + 1.8f * i, 4f)).ToList();
        a.Host.Run(2, FoeArena.Dt); // each finds its neighbours
        barrels[0].GetComponent<ExplosingBox>()!.StartRoutine(nameof(ExplosingBox.ExplodeBox));
        var goneAt = new double?[4];
        for (int f = 1; f <= 60; f++)
        {
            a.Host.Run(1, FoeArena.Dt);
            for (int i = 0; i < 4; i++) if (goneAt[i] is null && !SceneObject.Exists(barrels[i])) goneAt[i] = f * FoeArena.Dt;
        }
        Assert.All(goneAt, g => Assert.NotNull(g));
        for (int i = 0; i < 4; i++) Assert.Equal(0.1 * (i + 1), goneAt[i]!.Value, 0.02);
        Assert.Equal(4, a.All("FX_Scorch(Clone)").Count);
    }

    [Fact]
    public void The_bangs_parked_under_the_camera_go_once_they_have_played()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var cam = CameraView.Main(a.Scene)!.Object;
        int Parked() => cam.Children.Count(c => c.Name == "BlastSound" && SceneObject.Exists(c));
        var barrels = Enumerable.Range(0, 3).Select(i => a.Put(a.Content.Hazards.Barrel(), 1.8f * i, 4f)).ToList();
        a.Host.Run(2, FoeArena.Dt);
        barrels[0].GetComponent<ExplosingBox>()!.StartRoutine(nameof(ExplosingBox.ExplodeBox));
        a.Run(0.35f);
        Assert.Equal(3, Parked()); // each bang plays on under the camera after its box is gone
        a.Run(Sounds.Explosion.Length + 0.2f);
        Assert.Equal(0, Parked());
    }

    [Fact]
    public void A_rocket_blast_sets_off_the_barrels_in_its_circle_at_once_and_the_chain_stops_there()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        // The rocket's circle (2.6) reaches the first two; the third lies in the second's reach only.
        var near = new[] { a.Put(a.Content.Hazards.Barrel(), 0, 4), a.Put(a.Content.Hazards.Barrel(), 1.8f, 4) };
        var beyond = a.Put(a.Content.Hazards.Barrel(), 4.2f, 4);
        var rocket = a.Put<Bullet>(a.Content.Projectiles.Rocket, 0.9f, 2.4f);
        rocket.speed = 0;
        a.Host.Run(2, FoeArena.Dt);
        rocket.BlowUp();
        a.Host.Run(1, FoeArena.Dt);
        Assert.All(near, b => Assert.False(SceneObject.Exists(b)));
        a.Run(1f);
        Assert.True(SceneObject.Exists(beyond));
    }

    [Fact]
    public void A_crate_takes_three_pellets_of_one()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var crate = a.Put(a.Content.Hazards.Crate(), 4, 4);
        a.Host.Run(1, FoeArena.Dt);
        for (int shot = 1; shot <= 3; shot++)
        {
            Assert.True(SceneObject.Exists(crate));
            var pellet = a.Put<Bullet>(a.Content.Projectiles.Pellet, 4, 2.5f); // flies up (+y) into the crate
            Assert.Equal(1, pellet.destroyItemsDamage);
            a.Run(0.2f);
            Assert.False(SceneObject.Exists(pellet.Object));
        }
        a.Host.Run(1, FoeArena.Dt);
        Assert.False(SceneObject.Exists(crate));
        Assert.Single(a.All("FX_Splinters(Clone)"));
    }

    // ----- fire -----

    [Fact]
    public void Fire_of_seven_takes_one_a_second_from_an_enemy_and_seven_from_the_player_the_first_tick_after_a_second()
    {
        using var a = new FoeArena();
        var fire = a.Put<Fire>(a.Content.Hazards.Fire, 0, 3);
        Assert.Equal(7, fire.damagePerSec);
        // Both inside the flames, out of each other's reach.
        a.Player.Object.Position = fire.Object.Position + new Vector3(0.9f, 0, 0);
        var ghoul = a.Put<Enemy>(a.Content.Enemies.Ghoul, -0.9f, 3, enlist: true);
        ghoul.isChasingEnemy = false; // stands where it is put, body and reach both in the flames
        var bee = a.Put<EnemyBee>(a.Content.Foes.Bee, 0, 3.4f);
        bee.speed = 0;
        int player0 = a.Player.health, ghoul0 = ghoul.health, bee0 = bee.health;

        a.Run(0.95f);
        Assert.Equal(player0, a.Player.health);
        Assert.Equal(ghoul0, ghoul.health);
        a.Run(0.1f);
        Assert.Equal(player0 - 7, a.Player.health);
        Assert.Equal(ghoul0 - 1, ghoul.health); // once, though two of its colliders stand in the fire
        a.Run(2f);
        Assert.Equal(player0 - 21, a.Player.health);
        Assert.Equal(ghoul0 - 3, ghoul.health);
        Assert.Equal(bee0, bee.health); // bees never burn
    }

    [Fact]
    public void A_fire_hurts_only_a_player_standing_in_that_fire()
    {
        using var a = new FoeArena();
        var left = a.Put<Fire>(a.Content.Hazards.Fire, -5, 3);
        var right = a.Put<Fire>(a.Content.Hazards.Fire, 5, 3);
        a.Player.Object.Position = left.Object.Position;
        int h0 = a.Player.health;
        a.Run(2.05f);
        Assert.Equal(h0 - 14, a.Player.health); // one fire's ticks, not both fires'

        // Over into the other fire: leaving the first does not spare the player the second.
        a.Player.Object.Position = right.Object.Position;
        a.Run(2f);
        Assert.Equal(h0 - 28, a.Player.health);
        Assert.True(a.Player.isInFire);
        a.Player.Object.Position = new Vector3(0, -3, 0);
        a.Run(2f);
        Assert.Equal(h0 - 28, a.Player.health);
        Assert.False(a.Player.isInFire);
    }

    [Fact]
    public void A_fire_burns_out_fades_and_goes()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var fire = a.Put<Fire>(a.Content.Hazards.Fire, 0, 3);
        var flames = fire.Object.GetChild(0);
        a.Run(fire.timeToBurn - 3f - 0.1f);
        Assert.False(fire.isFireEnd);
        a.Run(0.2f);
        Assert.True(fire.isFireEnd);
        Assert.False(flames.GetComponent<Particles>()!.Looping);
        Assert.All(Enumerable.Range(0, flames.ChildCount), i => Assert.False(flames.GetChild(i).GetComponent<Particles>()!.Looping));
        float alpha = fire.Alpha;
        a.Run(1f);
        Assert.Equal(alpha - 0.1f, fire.Alpha, 0.01f);
        Assert.True(a.Host.RunUntil(() => !SceneObject.Exists(fire.Object), 60 * 5, FoeArena.Dt)); // the smoke dies out last
    }

    // ----- ice -----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ice_slows_the_player_on_entry_and_lets_it_slide_and_a_small_player_is_not_slowed(bool small)
    {
        using var a = new FoeArena();
        var ice = HazardTestsIce(a);
        a.Player.isSmall = small;
        a.Player.Object.Position = ice + new Vector3(-3.2f, 0, 0);
        a.Host.Input.SetKey(Key.D, true);
        var body = a.Player.GetComponent<Body>()!;
        float entrySpeed = float.MaxValue;
        for (int f = 0; f < 30 && !a.Player.isInIce; f++)
        {
            a.Host.Run(1, FoeArena.Dt);
            if (body.Velocity.X < entrySpeed && f > 2) entrySpeed = body.Velocity.X;
        }
        Assert.True(a.Player.isInIce);
        if (small) Assert.True(entrySpeed > a.Player.speed * 0.9f, $"slowed to {entrySpeed}");
        else Assert.InRange(entrySpeed, 0f, a.Player.speed * 0.4f);

        // Let go on the ice: the hero slides on; off the ice it stops at once.
        a.Run(0.5f);
        a.Host.Input.SetKey(Key.D, false);
        a.Run(0.1f);
        Assert.True(body.Velocity.X > 0.5f, $"stopped dead at {body.Velocity.X} on ice");
        a.Player.Object.Position = ice + new Vector3(0, 6, 0);
        a.Host.Input.SetKey(Key.D, true);
        a.Run(1f);
        a.Host.Input.SetKey(Key.D, false);
        a.Run(0.4f);
        Assert.False(a.Player.isInIce);
        Assert.Equal(0f, body.Velocity.X, 0.01f);
    }

    /// <summary>A sheet of the room furniture's ice on open floor; returns its centre.</summary>
    private static Vector3 HazardTestsIce(FoeArena a)
    {
        return a.Put(HazardContent.Ice(null, 0, 0, 4, 2), 0, -5).Position;
    }
}
