namespace Undercroft.Game.Dungeon;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>
/// Shows the look of the saved stage: child 0, 1 or 2 for stages 1, 2 and 3, none for any other.
/// A new run (no saved stage) keeps the children as the scene data has them.
/// </summary>
public sealed class ChangeColorOfLocation : Component
{
    public GameManager? gameManager;

    protected override void OnStart()
    {
        gameManager = FindComponent<GameManager>();
        if (!Prefs.HasKey(Keys.Stage)) return;
        // Without the level controller the stage is unknown: leave the looks as they are.
        if (gameManager?.Info is not { } info) return;
        for (int i = 0; i < Object.ChildCount; i++) Object.GetChild(i).SetActive(false);
        int stage = info.level[0, 0];
        if (stage is >= 1 and <= RunRules.LastStage && stage - 1 < Object.ChildCount) Object.GetChild(stage - 1).SetActive(true);
    }
}
