/*
 * A circle whose radius physics reads as the X of its size.
 */
namespace Undercroft.Engine;

public sealed class CircleCollider : Collider
{
    public float Radius { get => radius; set { radius = value; Edited(); } }
    private float radius = 0.5f;
}
