using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A doorway wall that switches to its no-neighbour form when no room stands behind it.</summary>
public sealed class Wall : Component
{
    public bool isDeleted;
    public int boxLayer;
    public Vector2 boxPosition;
    public Vector2 boxSize;
    public float boxAngle;
    public Collider[] colliders = Array.Empty<Collider>();

    public void Check() { }
    public void Delete() { }
}
