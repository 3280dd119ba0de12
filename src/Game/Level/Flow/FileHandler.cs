namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;

/// <summary>Kept for scene data that names it; it has no behaviour.</summary>
public sealed class FileHandler : Component { }
