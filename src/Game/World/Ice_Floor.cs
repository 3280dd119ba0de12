namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Marks an icy area; the player's movement reacts to the area's "Ice" tag.</summary>
public sealed class Ice_Floor : Component
{
}
