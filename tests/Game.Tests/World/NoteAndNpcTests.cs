/*
 * Checks notes and NPCs in small TestWorld scenes whose objects are created by a setup callback.
 * The callback hands the component out through a captured local, and the test steps the world
 * before reading the text it produced. Note choices are gathered over many seeds, while NPC
 * replies are checked for each pairing of kind and answer.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.World;

public sealed class NoteAndNpcTests
{
    [Theory]
    [InlineData(null, "s1")]
    [InlineData(1, "s1")]
    [InlineData(2, "s2")]
    [InlineData(3, "s3")]
    [InlineData(4, null)]
    [InlineData(0, null)]
    public void A_note_chooses_among_the_general_texts_and_those_of_the_saved_stage(int? stage, string? stagePrefix)
    {
        var seen = new HashSet<string>();
        // A single seed shows one text, so the results of 40 worlds are pooled; the set comparison
        // then fails on a missing text as well as on a foreign one.
        for (int seed = 1; seed <= 40; seed++)
        {
            Note note = null!;
            using var w = new TestWorld(s =>
            {
                // A null stage leaves the preference unset, which must act like stage 1, whereas a
                // stored 0 or 4 yields the general texts alone.
                if (stage is { } st) s.Host.Prefs.SetInt(Keys.Stage, st);
                note = s.CreateObject("Note").Add(new Note
                {
                    NoteTexts = new[] { "g1", "g2" }, NoteTexts_1 = new[] { "s1a", "s1b" }, NoteTexts_2 = new[] { "s2a" }, NoteTexts_3 = new[] { "s3a" },
                });
            }, seed);
            w.Step();
            seen.Add(note.NoteText);
        }
        var expected = new HashSet<string> { "g1", "g2" };
        if (stagePrefix is "s1") expected.UnionWith(new[] { "s1a", "s1b" });
        if (stagePrefix is "s2") expected.Add("s2a");
        if (stagePrefix is "s3") expected.Add("s3a");
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(NPC.typesOfNPC.pellam, true)]
    [InlineData(NPC.typesOfNPC.pellam, false)]
    [InlineData(NPC.typesOfNPC.zibwen, true)]
    [InlineData(NPC.typesOfNPC.zibwen, false)]
    public void An_npc_replies_to_the_answer_and_only_a_yes_acts_by_its_kind(NPC.typesOfNPC kind, bool yes)
    {
        NPC npc = null!;
        using var w = new TestWorld(s =>
        {
            var o = s.CreateObject("Npc", new Vector3(4, 3, 0));
            o.AddComponent<AnimationController>();
            npc = o.Add(new NPC { npc = kind, positiveAnswer = "so be it", negativeAnswer = "pity", ItemToSpawn = new SceneObject("Gift") });
        });
        w.Step();
        // The answer must be in place before Action, which acts on it.
        npc.answer = yes;
        npc.Action();
        // Checked before the next step, straight after Action sets the trigger.
        Assert.Equal(kind == NPC.typesOfNPC.pellam && yes, npc.GetComponent<AnimationController>()!.IsTriggerSet("Action"));
        w.Step();
        Assert.Equal(yes ? "so be it" : "pity", npc.answerText);
        Assert.True(npc.hasInteracted);
        // The "(Clone)" suffix picks out the spawned copy rather than the "Gift" template.
        var gifts = w.Scene.Roots.Where(r => r.Name == "Gift(Clone)").ToList();
        if (kind == NPC.typesOfNPC.zibwen && yes)
        {
            var gift = Assert.Single(gifts);
            // The NPC stands at (4, 3), so the gift lands ten units below it: 3 - 10 = -7.
            Assert.Equal(new Vector3(4, -7, 0), gift.Position);
            Assert.Null(gift.Parent);
        }
        else Assert.Empty(gifts);
    }
}
