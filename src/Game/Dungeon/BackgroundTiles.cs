namespace Undercroft.Game.Dungeon;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Places one randomly chosen background piece at its own position when it starts.</summary>
public sealed class BackgroundTiles : Component
{
    public SceneObject[] backgroundSprites = Array.Empty<SceneObject>();

    protected override void OnStart()
    {
        if (backgroundSprites.Length == 0) return;
        // Dressing, not level growth: the pick must not shift how the level grows.
        var piece = backgroundSprites[Host.Streams[RandomConcerns.Flavour].Range(0, backgroundSprites.Length)];
        Instantiate(piece, Object.Position);
    }
}
