/*
 * Places hazards around the hero in a seeded FoeArena, runs simulated time and judges the
 * autopilot by health, distance and what still exists. Each test gets its arena from Arena, which
 * turns off the bot's top-ups so that lost health cannot be hidden.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Enemies;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>The demo bot among the room's hazards, in a real level's first room.</summary>
public sealed class AutopilotHazardTests
{
    private static FoeArena Arena(bool bot)
    {
        var a = new FoeArena(seed: 2, autoplay: bot);
        if (bot) a.Scene.FindComponent<Autopilot>()!.TopUpBelow = 0; // every hit shows
        return a;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(300f)]
    public void The_bot_steps_out_of_a_fire_balls_way_where_a_standing_hero_is_hit(float fromDegrees)
    {
        // Returns the health lost in a fresh arena, so the run with the bot and the one without
        // share no state.
        int Hurt(bool bot)
        {
            using var a = Arena(bot);
            var ball = a.Content.Foes.FireBall;
            var p = a.Player.Object.Position2;
            var from = p + Angles.Rotate(new Vector2(0, -3.2f), fromDegrees);
            int h0 = a.Player.health;
            // Aimed straight at the hero: turned so that its up points from it to the hero.
            var dir = Vector2.Normalize(p - from);
            // Turning the up vector (0, 1) by t gives (-sin t, cos t), hence the swapped
            // arguments: dir (-1, 0) gives Atan2(1, 0), a turn of 90 degrees.
            float turn = MathF.Atan2(-dir.X, dir.Y) * Angles.Rad2Deg;
            a.Scene.Instantiate(ball, new Vector3(from, 0), Angles.FromZ(turn));
            a.Run(1.2f);
            return h0 - a.Player.health;
        }
        // The control run: without it, a ball that misses anyway would pass for a dodge.
        Assert.True(Hurt(bot: false) > 0, "the ball misses a hero who stands still");
        Assert.Equal(0, Hurt(bot: true));
    }

    [Fact]
    public void The_bot_walks_out_of_a_fire_it_stands_in()
    {
        using var a = Arena(bot: true);
        var fire = a.Put<Fire>(a.Content.Hazards.Fire, 0, 0);
        fire.Object.Position = a.Player.Object.Position;
        a.Run(0.9f); // before the first tick
        Assert.True(Vector2.Distance(fire.Object.Position2, a.Player.Object.Position2) > 1.5f, "still in the flames");
        // Health is read only after the escape, so the next two seconds check that the bot does
        // not walk back into the fire.
        int h = a.Player.health;
        a.Run(2f);
        Assert.Equal(h, a.Player.health);
    }

    [Fact]
    public void The_bot_shoots_a_barrel_with_a_group_of_enemies_around_it()
    {
        using var a = Arena(bot: true);
        var barrel = a.Put(a.Content.Hazards.Barrel(), 0, 4);
        // Each ghoul stands about 1.34 units from the barrel: 1.2 across and 0.6 up.
        var ghouls = new[] { -1.2f, 1.2f }.Select(dx => a.Put<Enemy>(a.Content.Enemies.Ghoul, dx, 4.6f, enlist: true)).ToList();
        foreach (var g in ghouls) g.isChasingEnemy = false;
        // A nearer lone enemy would be the bot's target but for the barrel.
        var lone = a.Put<Enemy>(a.Content.Enemies.Cultist, -6, -2, enlist: true);
        lone.isChasingEnemy = false;
        Assert.True(a.Host.RunUntil(() => !SceneObject.Exists(barrel), 60 * 4, FoeArena.Dt), "the barrel still stands");
        a.Run(0.1f);
        // A ghoul may have died and been removed, so existence is tested before health.
        Assert.All(ghouls, g => Assert.True(!SceneObject.Exists(g.Object) || g.health < g.startHealth));
    }
}
