/*
 * Checks the loot, note, NPC, potion and ultimate-card content by building it and reading the
 * components on the resulting objects. The language tests compare the two text tables key by key,
 * then build a whole content set from one language's catalogue, so a missing translation shows up
 * as a raw key in a finished object. The card test instead loads the dungeon scene in a test game
 * and inspects its GameManager.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class LootContentTests
{
    [Fact]
    public void Every_loot_text_has_a_ukrainian_and_an_english_entry()
    {
        // Sorting both key lists makes table order irrelevant, so a key present in only one
        // language fails here whichever side lacks it.
        Assert.Equal(LootTexts.Uk.Keys.OrderBy(k => k), LootTexts.En.Keys.OrderBy(k => k));
        Assert.All(LootTexts.Uk.Concat(LootTexts.En), e => Assert.False(string.IsNullOrWhiteSpace(e.Value), e.Key));
        Assert.Equal("Нотатка", LootTexts.Uk["pickup.note"]);
        Assert.Equal("Щит", LootTexts.Uk["pickup.shield"]);
        Assert.Equal(ItemContent.DrunkPotionName, LootTexts.Uk["item.revo"]);
    }

    [Theory]
    [InlineData(TextContent.Ukrainian)]
    [InlineData(TextContent.English)]
    public void Notes_npcs_and_items_are_built_in_the_chosen_language(string language)
    {
        var texts = TextContent.Catalogue(language);
        var items = ContentSet.Build(null, texts: texts).Items;
        var note = items.Note.GetComponent<Note>()!;
        Assert.True(note.NoteTexts.Length >= 5);
        Assert.All(new[] { note.NoteTexts_1, note.NoteTexts_2, note.NoteTexts_3 }, t => Assert.True(t.Length >= 3));
        // A text that still contains the "note." prefix counts as an unresolved key, so real note
        // wording must not contain it.
        Assert.All(note.NoteTexts.Concat(note.NoteTexts_1).Concat(note.NoteTexts_2).Concat(note.NoteTexts_3),
            t => Assert.DoesNotContain("note.", t)); // every key found
        Assert.Equal(note.NoteTexts.Length, note.NoteTexts.Distinct().Count());

        var npcs = items.Npcs.Select(o => o.GetComponent<NPC>()!).ToList();
        Assert.True(npcs.Count >= 3);
        Assert.Equal(npcs.Count, npcs.Select(n => n.Name).Distinct().Count());
        Assert.Equal(npcs.Count, items.Npcs.Select(o => o.Name).Distinct().Count()); // the catalogue file keeps template names
        Assert.Contains(npcs, n => n.npc == NPC.typesOfNPC.pellam);
        Assert.Contains(npcs, n => n.npc == NPC.typesOfNPC.zibwen);
        Assert.All(npcs, n =>
        {
            Assert.NotNull(n.headSprite);
            Assert.All(new[] { n.Name, n.ReplicToSay, n.positiveAnswer, n.negativeAnswer }, t => Assert.DoesNotContain("npc.", t));
            // Comparing two booleans checks both directions: zibwen must carry an item to spawn,
            // and any other NPC must have none.
            Assert.Equal(n.npc == NPC.typesOfNPC.zibwen, n.ItemToSpawn is not null);
            Assert.Equal(Tags.NPC, n.Object.Tag);
        });

        // Health items of three sizes, the strongest named "Rево" in every language.
        var heals = new[] { items.SmallPotion, items.Potion, items.BigPotion }.Select(o => o.GetComponent<HealthItem>()!).ToList();
        // Distinct keeps encounter order, so this passes only when healing strictly rises from
        // small to big. Values 10, 20, 20 would fail on length, and 20, 10, 30 on order.
        Assert.Equal(heals.Select(h => h.healthPoints).OrderBy(x => x), heals.Select(h => h.healthPoints).Distinct());
        Assert.Equal(ItemContent.DrunkPotionName, heals[2].nameOfItem);
        Assert.Contains(items.Chest.GetComponent<Chest>()!.loot, t => t.GetComponent<Weapon>() is not null);
    }

    [Fact]
    public void Four_cards_one_per_ultimate_wait_in_the_level_and_two_are_offered()
    {
        using var g = TestWorld.Game(9);
        var s = g.Load(SceneIds.Dungeon);
        var gm = s.FindComponent<GameManager>()!;
        var shown = new[] { gm.Card0!, gm.Card1! }.Select(c => c.GetComponent<ChooseUltBtn>()!.choosedUltimate).ToList();
        var left = gm.UltimateCards.Select(c => c.GetComponent<ChooseUltBtn>()!.choosedUltimate).ToList();
        // Shown and remaining cards together must cover each enum value exactly once, so a card on
        // offer may not also stay in UltimateCards. A new ultimate type needs its own card.
        Assert.Equal(Enum.GetValues<PlayerUltimate.UltimateType>().OrderBy(t => t), shown.Concat(left).OrderBy(t => t));
        Assert.All(new[] { gm.Card0!, gm.Card1! }, c =>
        {
            Assert.NotNull(c.GetComponent<ImageWidget>()!.Picture);
            Assert.NotEqual("", c.Children.Single(ch => ch.Name == "Name").GetComponent<TextLabel>()!.Text);
        });
        Assert.True(gm.UltimateChoose!.ActiveSelf);
    }
}
