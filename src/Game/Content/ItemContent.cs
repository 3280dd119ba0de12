using Undercroft.Engine;

namespace Undercroft.Game.Content;

/// <summary>
/// Things the player picks up, opens or talks to: red potions heal, the green bottle heals more
/// (and makes the camera reel), the blue shield absorbs hits; chests are wood and gold, and the
/// angry chest is red with teeth and a burning fuse.
/// </summary>
public sealed class ItemContent
{
    /// <summary>The big potion's name: a Latin R and the Cyrillic "ево"; the player tests it exactly.</summary>
    public const string DrunkPotionName = "R\u0435\u0432\u043e";

    public required SceneObject Potion, BigPotion, ShieldPickup, Chest, AngryChest, Hermit, Merchant;

    public static ItemContent Build(EffectContent fx, ProjectileContent shots, TextCatalogue? texts = null)
    {
        string T(string key) => TextContent.Text(texts, key);
        var potion = Healing("Item_Potion", Art.Potion, T("item.potion"), 25);
        var big = Healing("Item_BigPotion", Art.BigPotion, DrunkPotionName, 40, T("item.big_potion"));
        var shield = Pickup("Item_Shield", Art.ShieldPickup, Tags.Shield);
        var angry = AngryChestTemplate(shots);
        return new ItemContent
        {
            Potion = potion, BigPotion = big, ShieldPickup = shield, AngryChest = angry,
            Chest = ChestTemplate(fx, angry, new List<SceneObject> { potion, potion, big, shield }),
            Hermit = Npc("NPC_Hermit", T("npc.hermit.name"), Art.Hermit, T("npc.hermit.line")),
            Merchant = Npc("NPC_Merchant", T("npc.merchant.name"), Art.Merchant, T("npc.merchant.line")),
        };
    }

    private static SceneObject Pickup(string name, Picture look, string tag)
    {
        var o = Kit.Obj(name, tag: tag, layer: GameLayers.Items);
        Kit.Sprite(o, look, Sorting.Item);
        Kit.Circle(o, 0.6f, trigger: true);
        return o;
    }

    /// <summary>A healing pickup; <paramref name="shown"/> is its label in the player's language when it differs from its name.</summary>
    private static SceneObject Healing(string name, Picture look, string label, int points, string shown = "")
    {
        var o = Pickup(name, look, Tags.Healing);
        o.Add(new HealthItem { nameOfItem = label, healthPoints = points, shownName = shown });
        return o;
    }

    private static SceneObject ChestTemplate(EffectContent fx, SceneObject angry, List<SceneObject> loot)
    {
        var o = Kit.Obj("Chest", tag: Tags.Chest, layer: GameLayers.Items);
        Kit.Sprite(o, Art.ChestClosed, Sorting.Item);
        Kit.Box(o, 1.0f, 0.6f);                    // solid: the chest stands in the way
        Kit.Box(o, 1.7f, 1.4f, trigger: true);      // walking into it opens it
        o.Add(new Chest
        {
            spawnEffect = fx.ChestSpawn, openEffect = fx.ChestOpen, chest_closed = Art.ChestClosed, chest_opened = Art.ChestOpen,
            loot = loot, chestAngry = angry,
        });
        return o;
    }

    /// <summary>The trap: it chomps and hisses for a second, then drops a bomb with a short fuse.</summary>
    private static SceneObject AngryChestTemplate(ProjectileContent shots)
    {
        var o = Kit.Obj("ChestAngry", layer: GameLayers.Items);
        var look = Kit.Obj("Look", o);
        Kit.Sprite(look, Art.ChestAngryLook(0), Sorting.Item);
        o.Add(new ChestAngry());
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph().State("chomp", new AnimationClip("chomp", 0.3f)
            {
                Offset = t => new System.Numerics.Vector2(MathF.Sin(t * MathF.PI * 6) * 0.06f, 0),
                Scale = t => new System.Numerics.Vector2(1 + 0.08f * MathF.Sin(t * MathF.PI * 2), 1 - 0.08f * MathF.Sin(t * MathF.PI * 2)),
            }.WithFrames(Art.ChestAngryLook(0), Art.ChestAngryLook(1))),
        });
        o.Add(new SoundSource());
        o.Add(new PlayOnStart { clip = Sounds.Fuse });
        var bomb = WeaponContent.AttachBomb(o, shots);
        bomb.SetActive(false);
        o.Add(new Fuse { delay = 1.0f, target = bomb });
        o.Add(new ExpireAfter { seconds = 1.35f });
        return o;
    }

    private static SceneObject Npc(string name, string shownName, Picture look, string line)
    {
        var o = Kit.Obj(name, tag: Tags.NPC, layer: GameLayers.Items);
        var body = Kit.Obj("Look", o);
        Kit.Sprite(body, look, Sorting.Character);
        Kit.Circle(o, 0.45f);
        Kit.Circle(o, 1.6f, trigger: true);
        o.Add(new AnimationController
        {
            Look = body,
            Graph = new AnimationGraph()
                .State("idle", new AnimationClip("idle", 1.6f) { Scale = t => new System.Numerics.Vector2(1, 1 + 0.03f * MathF.Sin(t * MathF.PI * 2)) })
                .State("act", new AnimationClip("act", 0.6f, loop: false) { Offset = t => new System.Numerics.Vector2(0, 0.3f * MathF.Sin(t * MathF.PI)) })
                .Go("idle", "act", Condition.Trigger("Action"))
                .After("act", "idle"),
        });
        o.Add(new NPC { Name = shownName, headSprite = look, ReplicToSay = line });
        return o;
    }
}
