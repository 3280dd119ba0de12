/*
 * Continue and NewGame both end in Leave, which shows the loading screen and schedules LoadDungeon
 * by name a second later; NewGame first wipes the stored preferences.
 */
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Game;

/// <summary>The main menu's stand-in: continue the saved run or start a new one.</summary>
public sealed class MenuStandIn : Component
{
    public SceneObject? loadingScreen;
    [NotCopied] private bool leaving;

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        Find(Names.Music)?.GetComponent<SoundSource>()?.Play();
    }

    public void Continue() => Leave();

    public void NewGame()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        Leave();
    }

    private void Leave()
    {
        // Once set, the flag is not cleared here, so repeated calls cannot schedule a second load.
        if (leaving) return;
        leaving = true;
        loadingScreen?.SetActive(true);
        CallLater(nameof(LoadDungeon), 1f);
    }

    public void LoadDungeon() => Host.LoadSceneInBackground(SceneIds.Dungeon);
}
