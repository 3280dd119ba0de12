namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Player;
using Undercroft.Game.World;
using Xunit;

/// <summary>What the second hero walks into or uses is its own: chests, shields, notes, talks and potions.</summary>
public class CoopPickupTests
{
    public enum Thing { Chest, Shield, Note, Potion }

    /// <summary>A game of two under way, the first hero out of reach of everything and the second at a spot of the first room.</summary>
    private static (FoeArena a, Player first, Player second) Apart()
    {
        var a = new FoeArena(players: 2);
        CoopUltimateTests.TakeCards(a.Host, Key.One, Key.One);
        var all = Heroes.All(a.Scene).ToList();
        var (first, second) = (all.Single(p => p.seat == 0), all.Single(p => p.seat == 1));
        first.leash = second.leash = 1000f; // far apart on purpose
        a.SendPlayerAway();
        second.Object.Position = new Vector3(a.Room.Object.Position2 + new Vector2(6, 3), 0);
        a.Host.Input.GamepadPresent = true;
        return (a, first, second);
    }

    private static void PressPad(FoeArena a, PadButton b)
    {
        a.Host.Input.SetPadButton(b, true);
        a.Run(FoeArena.Dt);
        a.Host.Input.SetPadButton(b, false);
        a.Run(0.1f);
    }

    [Theory]
    [InlineData(Thing.Chest)]
    [InlineData(Thing.Shield)]
    [InlineData(Thing.Note)]
    [InlineData(Thing.Potion)]
    public void The_second_hero_uses_what_it_reaches_and_it_counts_for_the_second_hero(Thing thing)
    {
        var (a, first, second) = Apart();
        using var _ = a;
        var items = a.Content.Items;
        var template = thing switch { Thing.Chest => items.Chest, Thing.Shield => items.ShieldPickup, Thing.Note => items.Note, _ => items.Potion };
        second.health = 50;
        int firstHealth = first.health;
        var item = a.Put(template, 6, -3);
        a.Run(0.1f);
        if (item.GetComponent<Chest>() is { } closed) closed.ChestType = Chest.ChestTypes.Default; // not one that bites
        string note = item.GetComponent<Note>()?.NoteText ?? "";
        second.Object.Position = item.Position;
        a.Run(0.2f);
        if (thing != Thing.Chest) PressPad(a, PadButton.A);

        switch (thing)
        {
            case Thing.Chest:
                var chest = item.GetComponent<Chest>()!;
                Assert.Same(second.Object, chest.player);
                Assert.True(chest.isOpened);
                break;
            case Thing.Shield:
                Assert.True(second._Shield!.ActiveSelf);
                Assert.False(first._Shield!.ActiveSelf);
                // Its own dial wears down with the hits it takes and then takes its bubble away, not the first hero's.
                Assert.True(second.ShieldTimer!.Object.ActiveSelf);
                Assert.Same(second, second.ShieldTimer.player);
                for (int i = 0; i < 12 && second._Shield.ActiveSelf; i++) { second.ChangeHealth(-5); a.Run(FoeArena.Dt); }
                Assert.False(second._Shield.ActiveSelf);
                Assert.Equal(50, second.health);
                break;
            case Thing.Note:
                Assert.True(second.NoteUI!.GetComponent<AnimationController>()!.CurrentState == "open");
                Assert.Equal(note, second.NoteText!.Text);
                // The panel's close is the reader's: the second hero's "Use" over the read note goes.
                a.Host.Input.SetKey(Key.Enter, true);
                a.Run(FoeArena.Dt);
                a.Host.Input.SetKey(Key.Enter, false);
                a.Run(0.1f);
                Assert.Equal("closed", second.NoteUI.GetComponent<AnimationController>()!.CurrentState);
                Assert.Null(second.availableItem);
                break;
            case Thing.Potion:
                Assert.Equal(50 + 25, second.health);
                Assert.False(SceneObject.Exists(item));
                break;
        }
        Assert.Equal(firstHealth, first.health);
    }
}
