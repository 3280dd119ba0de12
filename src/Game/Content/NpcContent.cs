/*
 * Turns a fixed table of entries into NPC scene objects. Build walks the table and picks the
 * shield or the potion as each entry's gift, then Npc assembles the object: a sprite child, two
 * circles, an animation graph and the NPC component with its catalogue texts.
 */
namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.World;

/// <summary>
/// The NPC templates. Pellam-kind NPCs act on a yes (a hop and a twirl); zibwen-kind NPCs give an
/// item that lands ten units below them. Their template names are what the catalogue file keeps.
/// </summary>
public static class NpcContent
{
    /// <summary>
    /// GivesShield matters only for the zibwen kind; a pellam entry is still handed the potion by
    /// Build, but Npc drops it.
    /// </summary>
    private sealed record Entry(string Template, string Key, NPC.typesOfNPC Kind, Picture Look, bool GivesShield);

    private static Entry[] Entries() =>
    [
        new("NPC_Hermit", "pellam", NPC.typesOfNPC.pellam, Art.Hermit, false),
        new("NPC_Merchant", "zibwen", NPC.typesOfNPC.zibwen, Art.Merchant, false),
        new("NPC_Irma", "irma", NPC.typesOfNPC.pellam, LootArt.Irma, false),
        new("NPC_Mirko", "mirko", NPC.typesOfNPC.zibwen, LootArt.Mirko, true),
    ];

    public static List<SceneObject> Build(TextCatalogue texts, SceneObject potion, SceneObject shield) =>
        Entries().Select(e => Npc(e, texts, e.GivesShield ? shield : potion)).ToList();

    private static SceneObject Npc(Entry e, TextCatalogue texts, SceneObject gift)
    {
        var o = Kit.Obj(e.Template, tag: Tags.NPC, layer: GameLayers.Items);
        var body = Kit.Obj("Look", o);
        Kit.Sprite(body, e.Look, Sorting.Character);
        Kit.Circle(o, 0.45f);
        Kit.Circle(o, 1.6f, trigger: true);
        // Over t from 0 to 1 the idle height swings between 0.97 and 1.03 and ends where it began,
        // so the loop has no jump. The act hops twice, peaking at 0.5 when t is 0.25 and 0.75, and
        // ends a full turn later, upright for the return to idle.
        o.Add(new AnimationController
        {
            Look = body,
            Graph = new AnimationGraph()
                .State("idle", new AnimationClip("idle", 1.6f) { Scale = t => new Vector2(1, 1 + 0.03f * MathF.Sin(t * MathF.PI * 2)) })
                .State("act", new AnimationClip("act", 1.0f, loop: false)
                {
                    Offset = t => new Vector2(0, 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI * 2))),
                    Rotation = t => 360f * t,
                })
                .Go("idle", "act", Condition.Trigger("Action"))
                .After("act", "idle"),
        });
        // The entry's Key picks the texts, not its Template: NPC_Irma's yes answer is read from
        // npc.irma.yes.
        string K(string part) => texts[$"npc.{e.Key}.{part}"];
        o.Add(new NPC
        {
            Name = K("name"), headSprite = e.Look, ReplicToSay = K("line"), positiveAnswer = K("yes"), negativeAnswer = K("no"),
            npc = e.Kind, ItemToSpawn = e.Kind == NPC.typesOfNPC.zibwen ? gift : null,
        });
        return o;
    }
}
