namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;

/// <summary>The boss-fight side of the level controller as the run report reads it.</summary>
public sealed partial class GameManager
{
    /// <summary>In a boss fight, the boss object of the saved stage (even once destroyed); otherwise null.</summary>
    public SceneObject? StageBoss => !isBossFight || Info is null ? null : Info.level[0, 0] switch
    {
        1 => Boss1,
        2 => Boss2,
        3 => Boss3,
        _ => null,
    };

    /// <summary>Bosses beaten in this run: one per stage left behind, and this fight's boss once it has fallen.</summary>
    public int BossesDefeated
    {
        get
        {
            int stage = Info?.level[0, 0] ?? 1;
            int beaten = Math.Max(0, stage - 1) + (StageBoss is not null && !SceneObject.Exists(StageBoss) ? 1 : 0);
            return Math.Min(beaten, RunRules.LastStage);
        }
    }

    /// <summary>The last stage's boss has fallen: the run is over.</summary>
    public bool RunOver => Info?.level[0, 0] == RunRules.LastStage && StageBoss is not null && !SceneObject.Exists(StageBoss);
}
