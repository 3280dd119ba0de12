namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>The run position (stage, level) and the saver of progress.</summary>
public sealed class Levelnfo : Component
{
    /// <summary>1 × 2 grid: [0, 0] stage, [0, 1] level, both from 1.</summary>
    public int[,] level = new int[1, 2];
    public Weapons? weapons;
    public NPCs? npcs;
    public Player? player;

    protected override void OnCreate()
    {
        weapons = Find(Names.Weapons)?.GetComponent<Weapons>();
        player = FindComponent<Player>();
        // Without a level controller there is no stage length to hold the level to.
        SavedRun.Check(Prefs, Logger, FindComponent<GameManager>()?.LevelsForNextStage ?? int.MaxValue);
        if (Prefs.HasKey(Keys.Stage))
        {
            level[0, 0] = Prefs.GetInt(Keys.Stage);
            level[0, 1] = Prefs.GetInt(Keys.Level);
        }
        else
        {
            level[0, 0] = 1;
            level[0, 1] = 1;
        }
    }

    /// <summary>
    /// Sets every value of the transition, writes the catalogue files, then commits the store once:
    /// a kill at any instant leaves the whole old state or the whole new one, and a saved flag never
    /// points at a catalogue file that was not written.
    /// </summary>
    public void SaveLevelInfo()
    {
        using var commit = Prefs.HoldCommits();
        if (player?.WeaponInHand?.GetComponent<Weapon>() is { } held) Prefs.SetInt(Keys.WeaponId, held.weapon_id);
        Prefs.SetInt(Keys.Stage, level[0, 0]);
        Prefs.SetInt(Keys.Level, level[0, 1]);
        if (player is not null) Prefs.SetInt(Keys.Health, player.health);
        weapons?.SaveLists();
        // The NPC catalogue is saved only where the scene names it; its failure must not undo the rest.
        if (npcs is not null)
        {
            try { npcs.SaveLists(); }
            catch (Exception e)
            {
                Logger.Write($"NPC catalogue not saved: {e.Message}");
            }
        }
    }
}
