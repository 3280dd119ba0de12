namespace Undercroft.Game.Content;

/// <summary>Drawing orders, low to high, so every family of objects sits on its own band.</summary>
public static class Sorting
{
    public const int Room = -100, Corridor = -99, FloorDecor = -90, Glow = -20, Door = -10, Item = 0,
        Character = 10, Weapon = 12, Projectile = 20, Effect = 50, WorldUi = 100;
}
