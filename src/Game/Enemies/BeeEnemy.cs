namespace Undercroft.Game.Enemies;

using Undercroft.Engine;

/// <summary>A marker some bee templates carry; nothing looks it up.</summary>
public sealed class BeeEnemy : Component
{
}
