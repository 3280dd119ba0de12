/*
 * Checks that RunStats credits damage, hits and kills to the seat that earned them in a game of
 * two, and keeps no shares in a game of one. Each test sets up a FoeArena, places a ghoul to the
 * right of the hero, fires at it and compares the per-seat figures with the run's totals. The
 * reports built from them, Fields and StatsPanel.Describe, are checked as well.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Xunit;

/// <summary>A game of two keeps each hero's share of the run's figures: what each dealt, landed and finished.</summary>
public class CoopFiguresTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_hero_who_shoots_a_foe_dead_is_credited_with_its_damage_hits_and_kill(int shooterSeat)
    {
        using var a = new FoeArena(players: 2);
        CoopUltimateTests.TakeCards(a.Host, Key.One, Key.One);
        var heroes = Heroes.All(a.Scene).ToList();
        var shooter = heroes.Single(p => p.seat == shooterSeat);
        var idle = heroes.Single(p => p.seat != shooterSeat);
        // The leash is widened before the heroes are parted, so that the idle one can stay at
        // (400, 400), out of the fight, and its figures must remain zero.
        shooter.leash = idle.leash = 1000f;
        idle.Object.Position = new Vector3(400, 400, 0);
        var room = a.Room.Object.Position2;
        shooter.Object.Position = new Vector3(room + new Vector2(-4, 0), 0);
        var ghoul = a.Put<Enemy>(a.Content.Enemies.Ghoul, 3, 0, enlist: true);
        var stats = RunStats.Of(a.Host);
        // Damage counted before the fight is subtracted later, so the shooter's share is compared
        // only with what this fight added.
        long dealtBefore = stats.DamageDealt;

        // The first player aims and fires with the arrow keys; the second hero's bot aims at the foe.
        if (shooterSeat == 0) a.Host.Input.SetKey(Key.Right, true);
        else shooter.botDriven = true;
        // At most 900 steps; the loop ends sooner once the ghoul is gone or out of health. Its
        // existence is tested before its health is read.
        for (int i = 0; i < 60 * 15 && SceneObject.Exists(ghoul.Object) && ghoul.health > 0; i++)
        {
            // The aim is worked out again before each step, so it stays on the ghoul if either of
            // them moves.
            if (shooterSeat == 1) shooter.aim = ghoul.Object.Position2 - shooter.Object.Position2;
            a.Run(FoeArena.Dt);
        }
        a.Host.Input.SetKey(Key.Right, false);
        shooter.aim = Vector2.Zero;
        // The extra half second lets the last shots and the death play out before the figures are
        // read.
        a.Run(0.5f);

        Assert.True(stats.KillsBySeat[shooterSeat] >= 1);
        // With seats 0 and 1, 1 - shooterSeat is the other hero.
        Assert.Equal(0, stats.KillsBySeat[1 - shooterSeat]);
        Assert.Equal(stats.DamageDealt - dealtBefore, stats.DealtBySeat[shooterSeat]);
        Assert.Equal(0, stats.DealtBySeat[1 - shooterSeat]);
        Assert.Equal(stats.Hits, stats.HitsBySeat[shooterSeat]);
        Assert.InRange(stats.AccuracyOf(shooterSeat), 0.01, 1.0);
        var players = Assert.IsType<List<Dictionary<string, object?>>>(stats.Fields()["players"]);
        Assert.Equal(stats.KillsBySeat[shooterSeat], players[shooterSeat]["kills"]);
        Assert.Equal(stats.DealtBySeat[shooterSeat], players[shooterSeat]["damageDealt"]);
    }

    [Fact]
    public void A_game_of_one_reports_no_share_and_its_figures_stay_as_they_were()
    {
        using var a = new FoeArena();
        a.Host.Input.SetKey(Key.One, true);
        a.Run(0.05f);
        a.Host.Input.SetKey(Key.One, false);
        a.Player.Object.Position = new Vector3(a.Room.Object.Position2 + new Vector2(-4, 0), 0);
        var ghoul = a.Put<Enemy>(a.Content.Enemies.Ghoul, 3, 0, enlist: true);
        a.Host.Input.SetKey(Key.Right, true);
        a.Run(3f);
        a.Host.Input.SetKey(Key.Right, false);
        var stats = RunStats.Of(a.Host);
        Assert.True(stats.DamageDealt > 0);
        // The total above zero shows that shots did land, so an empty share means that none is
        // kept for a lone hero.
        Assert.Equal(0, stats.DealtBySeat.Sum());
        Assert.False(stats.Fields().ContainsKey("players"));
        Assert.DoesNotContain(a.Host.Texts["hud.p1"] + ":", StatsPanel.Describe(stats, a.Host.Texts));
    }
}
