namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// Things the player picks up, opens or talks to: red potions heal (a sip, a flask), the green
/// bottle "Rево" heals most and makes the camera reel, the blue shield absorbs hits; chests are
/// wood and gold, and the angry chest is red with teeth, hisses, spits a bomb and then bites.
/// </summary>
public sealed class ItemContent
{
    /// <summary>The big potion's name: a Latin R and the Cyrillic "ево"; the player tests it exactly.</summary>
    public const string DrunkPotionName = "R\u0435\u0432\u043e";

    public required SceneObject SmallPotion, Potion, BigPotion, ShieldPickup, Chest, AngryChest, Note;
    /// <summary>The NPC templates the catalogue hands out; the first two are the pellam and the zibwen of old saves.</summary>
    public required List<SceneObject> Npcs;
    public SceneObject Hermit => Npcs[0];
    public SceneObject Merchant => Npcs[1];

    public static ItemContent Build(EffectContent fx, ProjectileContent shots, TextCatalogue texts, SceneObject? chestWeapon = null)
    {
        var small = Healing("Item_SmallPotion", LootArt.SmallPotion, texts["item.potion_small"], 12);
        var potion = Healing("Item_Potion", Art.Potion, texts["item.potion"], 25);
        // The name is the one the player tests for, whatever the language.
        var big = Healing("Item_BigPotion", Art.BigPotion, DrunkPotionName, 40);
        var shield = Pickup("Item_Shield", Art.ShieldPickup, Tags.Shield);
        var angry = LootContent.AngryChest(fx, shots, new[] { potion, big, shield });
        var loot = new List<SceneObject> { small, potion, potion, big, shield, shield };
        if (chestWeapon is not null) loot.Add(chestWeapon);
        return new ItemContent
        {
            SmallPotion = small, Potion = potion, BigPotion = big, ShieldPickup = shield, AngryChest = angry,
            Chest = ChestTemplate(fx, angry, loot),
            Note = NoteContent.Note(texts),
            Npcs = NpcContent.Build(texts, potion, shield),
        };
    }

    internal static SceneObject Pickup(string name, Picture look, string tag)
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
}
