namespace Undercroft.Game.Level.Flow;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public enum LevelType { level = 0, boss = 1 }

/// <summary>The spine of a playable level: starts it, counts rooms, reveals the exit, moves the run on.</summary>
public sealed partial class GameManager : Component
{
    public ButtonWidget? reloadAdsButton1, reloadAdsButton2;
    public SceneObject? loadingScreen;
    public int toAdsQuontity;
    public RewardedAds? rewardedAds;
    public string[] tipsArray = Array.Empty<string>();
    public TextLabel? tipText;
    public LevelType levelType;
    public SoundClip[] Soundtracks = Array.Empty<SoundClip>();
    public SoundSource? MusicPlayer;
    public TextLabel? roomsIndicator;
    public SceneObject? portal;
    public int MaxRoomsToSpawn;
    public SceneObject? UltimateChoose;
    public List<SceneObject> UltimateCards = new();
    public SceneObject? Card0, Card1;
    public int chooseCard, chooseCard1;
    public TextLabel? levelIndicator;
    public Levelnfo? Info;
    public int LevelsForNextStage = 3;
    public bool isChoosingCard;
    public Weapons? weapons;
    public NPCs? npcs;
    public Player? player;
    public bool isBossFight;
    public AnimationController? canvasAnim;
    public SceneObject? Boss1, Boss2, Boss3;
    public SceneObject? HB1, HB2, HB3;

    /// <summary>Where the level's NPC stands.</summary>
    private static readonly Vector3 NpcSpot = new(15, 10, 0);
    /// <summary>Beyond this distance the arrow leads the player to the open portal.</summary>
    private const float PointerDistance = 30f;
    private const float LoadDelay = 2f;

    protected override void OnCreate()
    {
        Time.TimeScale = 1f;
        RunStats.Of(Host).StartIfEnded();
        if (tipText is not null && tipsArray.Length > 0) tipText.Text = tipsArray[Random.Range(0, tipsArray.Length)];

        MusicPlayer = Find(Names.Music)?.GetComponent<SoundSource>();
        if (!isBossFight) PlayRandomMusic();

        player = FindComponent<Player>();
        weapons = Find(Names.Weapons)?.GetComponent<Weapons>();

        int budget = 1;
        if (!isBossFight)
        {
            if (Prefs.HasKey(Keys.Stage)) PlaceLevelNpc();
            budget = Host.Streams[RandomConcerns.Dungeon].Range(5, 8);
        }
        MaxRoomsToSpawn = budget;
        RoomSpawner.maxNumberOfRooms = budget;
        RoomSpawner.NumberOfRooms = 1;

        PutSavedWeaponInHand();

        if (isBossFight)
        {
            int stage = Prefs.GetInt(Keys.Stage);
            var (boss, bar) = stage switch { 1 => (Boss1, HB1), 2 => (Boss2, HB2), 3 => (Boss3, HB3), _ => (null, null) };
            boss?.SetActive(true);
            bar?.SetActive(true);
        }

        if (isChoosingCard) UltimateChoose?.SetActive(true);
        RandomizeUlt();
    }

    private void PlaceLevelNpc()
    {
        npcs = Find(Names.NPCs)?.GetComponent<NPCs>();
        if (npcs is null) { Logger.Write("no NPC catalogue in the scene; the level has no NPC"); return; }
        npcs.LoadLists();
        // Every saved level takes one NPC out for good, so a long run empties the catalogue.
        var npc = npcs.all_weapons.Count > 0 ? npcs.GetRandomWeapon() : null;
        if (npc is null) { Logger.Write("NPC catalogue is empty; the level has no NPC"); return; }
        Instantiate(npc, NpcSpot);
    }

    private void PutSavedWeaponInHand()
    {
        if (player is null || weapons is null) return;
        var all = weapons.weaponsData.AllWeaponsList;
        if (all.Count == 0) return;
        // A store edited by hand or saved by another catalogue must not cost the player the level.
        int id = SavedRun.WeaponId(Prefs, Logger, all.Count);
        player.TakeInHand(all[id].Object);
        // A second hero is never saved: it joins with the first gun of the catalogue, as a new run starts.
        foreach (var hero in Heroes.All(Scene).ToArray())
            if (hero != player) hero.TakeInHand(all[0].Object);
    }

    protected override void OnFrame()
    {
        if (Info is not null) RunStats.Of(Host).Tick(Time.Delta, Info.level[0, 0], Info.level[0, 1]);
        // A game of one whose pad the system numbers other than 0 takes the cards on that pad too.
        if (TurnsToTake || Input.FirstPad != 0) CardsAnswerTheirPlayer();
        if (CardsShowing) ShowCardKeys();
        bool adReady = Host.Ads.IsReady(RewardedAds.RewardedPlacement);
        if (reloadAdsButton1 is not null) reloadAdsButton1.Usable = adReady;
        if (reloadAdsButton2 is not null) reloadAdsButton2.Usable = adReady;

        if (levelType == LevelType.level)
        {
            if (levelIndicator is not null && Info is not null) ShowPair(levelIndicator, Info.level[0, 0], Info.level[0, 1], "-", ref shownLevel);
            if (roomsIndicator is not null) ShowPair(roomsIndicator, Player.completedRoomQuontity, RoomSpawner.NumberOfRooms, " / ", ref shownRooms);
        }

        if (Player.completedRoomQuontity == RoomSpawner.NumberOfRooms)
        {
            if (SceneObject.Exists(portal)) portal!.SetActive(true);
            if (!isBossFight && SceneObject.Exists(portal) && player is not null && player.arrowPointer is { } arrow)
            {
                var d = Vector2.Distance(player.Object.Position2, portal!.Position2);
                arrow.SetActive(d > PointerDistance);
            }
        }

        if (MusicPlayer is not null && !MusicPlayer.IsPlaying) PlayRandomMusic();
    }

    /// <summary>What a HUD counter was last set to, so it is formatted only when a number changes.</summary>
    private struct ShownPair { public int A, B; public string? Text; }
    [NotCopied] private ShownPair shownLevel, shownRooms;

    private static void ShowPair(TextLabel label, int a, int b, string separator, ref ShownPair shown)
    {
        // A label something else wrote over is set back to the counter.
        if (shown.Text is null || shown.A != a || shown.B != b || !ReferenceEquals(label.Text, shown.Text))
            shown = new ShownPair { A = a, B = b, Text = $"{a}{separator}{b}" };
        label.Text = shown.Text;
    }

    public void NextLevel(bool isBossFight)
    {
        // The ad count, the run position and the catalogues of one transition are one commit.
        using var commit = Prefs.HoldCommits();
        int ads = Prefs.HasKey(Keys.Ads) ? Prefs.GetInt(Keys.Ads) : 0;
        toAdsQuontity = ads + 1;
        Prefs.SetInt(Keys.Ads, ads + 1);
        if (toAdsQuontity == RunRules.AdsPeriod)
        {
            rewardedAds?.ShowRewardedVideo();
            toAdsQuontity = 0;
            Prefs.SetInt(Keys.Ads, 0);
        }

        int target = 0;
        if (Info is not null)
        {
            if (isBossFight)
            {
                Logger.Write("Boss");
                Info.level[0, 0]++;
                Info.level[0, 1] = 1;
                if (Info.level[0, 0] > RunRules.LastStage) RunStats.Of(Host).End(Host, "won");
            }
            else if (Info.level[0, 1] != LevelsForNextStage) Info.level[0, 1]++;
            else target = 1;
        }

        LoadScene(target);
        // The loading routine waits before it loads, so the save lands first.
        Info?.SaveLevelInfo();
        portal?.SetActive(false);
    }

    /// <summary>Scene switch by a small code: 0 dungeon, 1 boss fight, 3 wipe then menu, 5 ad then dungeon, else menu.</summary>
    public void LoadScene(int sceneID)
    {
        Time.TimeScale = 1f;
        switch (sceneID)
        {
            case 0:
                StartRoutine(nameof(LoadAsyncGame));
                loadingScreen?.SetActive(true);
                break;
            case 1:
                StartRoutine(nameof(LoadAsyncBoss));
                loadingScreen?.SetActive(true);
                break;
            case 3:
                Prefs.DeleteAll();
                Prefs.Save();
                StartRoutine(nameof(LoadMenu));
                loadingScreen?.SetActive(true);
                break;
            case 5:
                if (!Host.Ads.IsReady(RewardedAds.RewardedPlacement)) return;
                rewardedAds?.ShowRewardedVideo();
                Host.RequestLoad(SceneIds.Dungeon);
                break;
            default:
                // Leaving to the menu commits whatever is pending (settings changed in the pause panel).
                Prefs.SavePending();
                StartRoutine(nameof(LoadMenu));
                break;
        }
    }

    private IEnumerator LoadAsyncGame() => LoadAfterDelay(SceneIds.Dungeon);
    private IEnumerator LoadAsyncBoss() => LoadAfterDelay(SceneIds.BossFight);
    private IEnumerator LoadMenu() => LoadAfterDelay(SceneIds.Menu);

    private IEnumerator LoadAfterDelay(int sceneIndex)
    {
        yield return Wait.Seconds(LoadDelay);
        var load = Host.LoadSceneInBackground(sceneIndex);
        while (!load.IsDone) yield return null;
    }

    public void LoadBossFight() => Host.RequestLoad(Host.Scenes.IndexOf(SceneIds.BossFightName));

    public void DeleteSavedState()
    {
        Prefs.DeleteAll();
        weapons?.ClearWeaponData();
        Prefs.Save();
    }

    /// <summary>
    /// Looks up the keys listed in "Variable1" and flushes the store. A key would go only when it
    /// reads as no string at all, which the store never yields, so nothing is deleted.
    /// </summary>
    public void ClearSavedKeysExceptStrings()
    {
        foreach (var key in Prefs.GetString(Keys.Variable1).Split(','))
            _ = Prefs.HasKey(key);
        Prefs.Flush();
    }

    /// <summary>The level's two cards are up, waiting for a pick.</summary>
    public bool CardsShowing => UltimateChoose is { ActiveInHierarchy: true } choose &&
        (choose.GetComponent<AnimationController>() is not { } cards || cards.CurrentState == "open");

    [NotCopied] private bool cardsPaused;

    public void OpenPause()
    {
        canvasAnim?.SetTrigger("PauseOpen");
        Time.TimeScale = 0f;
        // The cards sit above every panel: they step aside for the pause and come back with the game.
        if (CardsShowing) { UltimateChoose!.SetActive(false); cardsPaused = true; }
    }

    public void ClosePause()
    {
        canvasAnim?.SetTrigger("PauseClose");
        Time.TimeScale = 1f;
        if (cardsPaused) { cardsPaused = false; UltimateChoose?.SetActive(true); }
    }

    public void PlayRandomMusic()
    {
        if (MusicPlayer is null || Soundtracks.Length == 0) return;
        MusicPlayer.PlayOneShot(Soundtracks[Random.Range(0, Soundtracks.Length)]);
    }
}
