namespace Undercroft.Game.Enemies;

/// <summary>
/// Overlapping freezes: the first remembers the wandering speed and zeroes it, each later one
/// extends the freeze, and the last to end gives the remembered speed back. Remembering the
/// frozen 0 instead would leave the enemy unable to wander for good.
/// </summary>
internal struct FreezeLatch
{
    private int held;
    private float unfrozen;

    public void Begin(ref float normalSpeed)
    {
        if (held++ == 0) { unfrozen = normalSpeed; normalSpeed = 0; }
    }

    public void End(ref float normalSpeed)
    {
        if (held > 0 && --held == 0) normalSpeed = unfrozen;
    }
}
