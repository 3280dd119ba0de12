namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>Every template of one playable scene. Built afresh per scene so no scene can alter another's templates.</summary>
public sealed class ContentSet
{
    public required EffectContent Effects;
    public required ProjectileContent Projectiles;
    public required WeaponContent Weapons;
    public required ItemContent Items;
    public required EnemyContent Enemies;
    public required RoomContent Rooms;
    public required MagicianContent Foes;
    public required HazardContent Hazards;

    /// <summary>The stage picks which kinds of enemy the rooms hold; texts come from the given catalogue (the host's), else from the game's default one.</summary>
    public static ContentSet Build(MixerGroup? sfx, int stage = 1, TextCatalogue? texts = null)
    {
        var fx = EffectContent.Build();
        var shots = ProjectileContent.Build(fx, sfx);
        var weapons = WeaponContent.Build(shots, texts);
        var items = ItemContent.Build(fx, shots, texts ?? TextContent.Catalogue(), weapons.All[WeaponContent.StarterId]);
        var enemies = EnemyContent.Build(fx, items, shots);
        var foes = MagicianContent.Build(fx, items);
        var hazards = HazardContent.Build(fx, sfx);
        return new ContentSet
        {
            Effects = fx, Projectiles = shots, Weapons = weapons, Items = items, Enemies = enemies, Foes = foes, Hazards = hazards,
            Rooms = RoomContent.Build(enemies, items, fx, new RoomContent.Furniture(foes, hazards, stage)),
        };
    }
}
