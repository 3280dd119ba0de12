using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The shield's timer display; absorbs hits until 40 points have been taken.</summary>
public sealed class Shield : Component
{
    public ImageWidget? shieldImage;
    public Player? player;

    public void ReduceTime(int damage) { }
    public void ResetTimer() { }
}
