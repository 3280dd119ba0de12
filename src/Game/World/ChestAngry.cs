namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Marks the angry-chest template; what the angry chest does comes from its other components.</summary>
public sealed class ChestAngry : Component { }
