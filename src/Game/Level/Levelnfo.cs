using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The run position (stage, level) and the saver of progress.</summary>
public sealed class Levelnfo : Component
{
    /// <summary>1 × 2 grid: [0, 0] stage, [0, 1] level, both from 1.</summary>
    public int[,] level = new int[1, 2];
    public Weapons? weapons;
    public NPCs? npcs;
    public Player? player;

    public void SaveLevelInfo() { }
}

/// <summary>Kept for scene data that names it; it has no behaviour.</summary>
public sealed class FileHandler : Component { }
