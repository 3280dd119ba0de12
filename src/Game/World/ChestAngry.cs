using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>Marks the angry-chest template; what the angry chest does comes from its other components.</summary>
public sealed class ChestAngry : Component { }
