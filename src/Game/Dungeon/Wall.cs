namespace Undercroft.Game.Dungeon;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.World;

/// <summary>A doorway wall that switches to its no-neighbour form when no room stands behind it.</summary>
public sealed class Wall : Component
{
    public bool isDeleted;
    public int boxLayer;
    public Vector2 boxPosition;
    public Vector2 boxSize;
    public float boxAngle;
    /// <summary>What stands in the box behind the wall now, searched when asked rather than every frame.</summary>
    public Collider[] colliders { get { LookBehind(); return inBox; } }
    private Collider[] inBox = Array.Empty<Collider>();

    /// <summary>Room spacing: where a neighbour's body stands behind this wall.</summary>
    private const float NeighbourOffset = 25.8f;
    private static readonly Vector2 TestBox = new(10, 1);
    /// <summary>The spawn points live 3 s; by then every neighbour that will come has come.</summary>
    private const float CheckDelay = 3f;

    [NotCopied] private List<Collider>? hits;

    protected override void OnStart()
    {
        CallLater(nameof(Check), CheckDelay);
        boxSize = TestBox;
        var p = Object.Position2;
        string name = Object.Name;
        if (name.StartsWith("Top", StringComparison.Ordinal)) boxPosition = new Vector2(p.X, p.Y + NeighbourOffset);
        if (name.StartsWith("Bottom", StringComparison.Ordinal)) boxPosition = new Vector2(p.X, p.Y - NeighbourOffset);
        if (name.StartsWith("Left", StringComparison.Ordinal)) { boxPosition = new Vector2(p.X - NeighbourOffset, p.Y); boxAngle = 90; }
        if (name.StartsWith("Right", StringComparison.Ordinal)) { boxPosition = new Vector2(p.X + NeighbourOffset, p.Y); boxAngle = 90; }
    }

    // What stood in the box before the decision falls due decides nothing, so the wall looks when
    // it decides (or is asked) and takes no step each frame: a level has some two dozen of them.
    private void LookBehind()
    {
        hits ??= new List<Collider>();
        hits.Clear();
        Physics.OverlapBox(boxPosition, boxSize, boxAngle, boxLayer, hits);
        inBox = Overlaps.Keep(hits, inBox);
    }

    public void Check()
    {
        if (colliders.Length == 0) Delete();
    }

    public void Delete()
    {
        SetChild(0, false);
        SetChild(1, false);
        SetChild(2, true);
        SetChild(3, false);
        isDeleted = true;
    }

    private void SetChild(int index, bool active)
    {
        if (index < Object.ChildCount) Object.GetChild(index).SetActive(active);
    }
}
