using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A marker some bee templates carry; nothing looks it up.</summary>
public sealed class BeeEnemy : Component
{
}
