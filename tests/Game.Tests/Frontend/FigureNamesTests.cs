/*
 * Checks that each enemy kind found in the game's levels has a player-facing name in Ukrainian and
 * English, and that the figures panel shows those names. The test loads the dungeon and the boss
 * fight of each stage, gathers objects with Walk, and reduces the names of the enemies among them
 * to kinds through RunStats.KindOf. Those kinds are then looked up in the text catalogue and fed
 * to a RunStats whose description is read back. A new enemy is picked up without editing the test,
 * provided Walk can reach it.
 */
namespace Undercroft.Game.Tests;

using System.Reflection;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;

/// <summary>The run's figures name what was defeated by a word the player reads, never a template's name.</summary>
public sealed class FigureNamesTests
{
    [Fact]
    public void Every_kind_the_figures_can_count_has_a_name_in_both_languages()
    {
        var kinds = new SortedSet<string>(StringComparer.Ordinal);
        for (int stage = 1; stage <= RunRules.LastStage; stage++)
            foreach (int scene in new[] { SceneIds.Dungeon, SceneIds.BossFight })
            {
                using var g = TestWorld.Game(seed: stage);
                // Stage and level have to be stored before Load, since the scene is built from
                // them. The boss fight takes the last level of a stage, the dungeon the first.
                g.Host.Prefs.SetInt(Keys.Stage, stage);
                g.Host.Prefs.SetInt(Keys.Level, scene == SceneIds.BossFight ? GameScenes.LevelsPerStage : 1);
                g.Load(scene);
                // A few frames let start steps run, so objects they create or assign are reachable
                // too.
                g.Step(3);
                var seen = new HashSet<SceneObject>();
                foreach (var root in g.Scene.Roots) Walk(root, seen);
                foreach (var o in seen)
                    if (o.GetComponent<Enemy>() is not null || o.GetComponent<EnemyBee>() is not null || o.GetComponent<Magician_Enemy>() is not null)
                        kinds.Add(RunStats.KindOf(o.Name));
            }
        // Without this lower bound, a walk that found nothing would leave no names to check and
        // the test would pass.
        Assert.True(kinds.Count >= 5, "found only " + string.Join(", ", kinds));

        var texts = new TextCatalogue();
        TextContent.Install(texts);
        var missing = new List<string>();
        foreach (var lang in new[] { "uk", "en" })
        {
            texts.Language = lang;
            foreach (var kind in kinds)
            {
                var key = "stats.kind." + kind;
                // The key is looked up in the list for this one language, so text present only in
                // the other language still counts as missing.
                if (!texts.Keys(lang).Contains(key)) missing.Add($"{lang}: {kind}");
            }
        }
        Assert.True(missing.Count == 0, "no player-facing name for " + string.Join(", ", missing));

        // And the panel shows those names: a kill of each kind reads as words.
        var stats = new RunStats();
        // Kills are reported under the name an instantiated copy carries, and the panel must still
        // find the kind behind the suffix.
        foreach (var kind in kinds) stats.Killed(kind + "(Clone)");
        texts.Language = "en";
        var shown = StatsPanel.Describe(stats, texts);
        foreach (var kind in kinds) Assert.Contains(texts["stats.kind." + kind], shown);
        Assert.DoesNotContain("Enemy_", shown);
        Assert.DoesNotContain("ChestAngry", shown);
    }

    /// <summary>Every object reachable from the scene: children, and what components point at (templates, spawn lists).</summary>
    private static void Walk(SceneObject o, HashSet<SceneObject> seen)
    {
        // Components often point back at each other, so an object already seen ends the branch;
        // without this the recursion would not finish.
        if (!seen.Add(o)) return;
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), seen);
        foreach (var c in o.Components)
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    switch (f.GetValue(c))
                    {
                        case SceneObject s: Walk(s, seen); break;
                        // Arrays and lists of scene objects both match here, and empty slots are
                        // skipped.
                        case IEnumerable<SceneObject> list: foreach (var s in list) if (s is not null) Walk(s, seen); break;
                        // A reference to a component leads to the object that owns it; one without
                        // an owner is ignored.
                        case Component other when other.Object is { } owner: Walk(owner, seen); break;
                    }
    }
}
