/*
 * A capsule, built in physics as a box between two end circles.
 */
using System.Numerics;

namespace Undercroft.Engine;

public enum CapsuleDirection { Vertical, Horizontal }

public sealed class CapsuleCollider : Collider
{
    public Vector2 Size { get => size; set { size = value; Edited(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; Edited(); } }
    /// <summary>
    /// Unscaled and vertical, this gives radius 0.5 and end circles 0.5 from the centre.
    /// </summary>
    private Vector2 size = new(1, 2);
    private CapsuleDirection direction = CapsuleDirection.Vertical;
}
