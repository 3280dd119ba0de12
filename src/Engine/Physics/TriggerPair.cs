namespace Undercroft.Engine;

/// <summary>A trigger overlap between two colliders, with which sides have been told it began.</summary>
internal sealed class TriggerPair
{
    public TriggerPair(ColliderState a, ColliderState b) => Reuse(a, b);
    public ColliderState A = null!, B = null!;
    public bool Live, InA, InB;
    public int Stamp;

    /// <summary>A pair whose exit has been delivered serves a new overlap (see PhysicsWorld.Dispatch).</summary>
    public TriggerPair Reuse(ColliderState a, ColliderState b)
    {
        A = a; B = b; Live = true; InA = InB = false; Stamp = 0;
        return this;
    }
}
