/*
 * A box whose setter reports edits, so physics compares its shape again.
 */
using System.Numerics;

namespace Undercroft.Engine;

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get => size; set { size = value; Edited(); } }
    private Vector2 size = Vector2.One;
}
