namespace Undercroft.Game.Frontend;

using Undercroft.Engine;

/// <summary>Scene data of the outro: once the credits are over, a short pause and back to the menu.</summary>
public sealed class OutroExit : Component
{
    public OutroComics? outro;
    public float pause = 1f;

    [NotCopied] private float waited;

    protected override void OnFrame()
    {
        if (outro is null || !outro.titlesFinished) return;
        waited += Time.Delta;
        if (waited >= pause) { outro.EndGame(); Enabled = false; }
    }
}
