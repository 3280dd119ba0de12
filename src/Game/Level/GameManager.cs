/*
 * Holds what a playable level shares with its other components. Finding this component is how a
 * run report tells a playable scene from the menu, and the portal and pause key call into it.
 */
using System.Collections;
using Undercroft.Engine;

namespace Undercroft.Game;

public enum LevelType { level = 0, boss = 1 }

/// <summary>The spine of a playable level: starts it, counts rooms, reveals the exit, moves the run on.</summary>
public sealed class GameManager : Component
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
    /// <summary>
    /// Can be null or destroyed, so the run report calls the exit active only after checking both
    /// and its place in the hierarchy.
    /// </summary>
    public SceneObject? portal;
    public int MaxRoomsToSpawn;
    public SceneObject? UltimateChoose;
    public List<SceneObject> UltimateCards = new();
    public SceneObject? Card0, Card1;
    public int chooseCard, chooseCard1;
    public TextLabel? levelIndicator;
    /// <summary>
    /// When null, the run report searches the scene for one; a stage of 0 there counts as unknown
    /// and the saved position is used, at least 1.
    /// </summary>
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

    /// <summary>
    /// The parameter hides the field of the same name.
    /// </summary>
    public void NextLevel(bool isBossFight) { }
    public void LoadScene(int sceneID) { }
    public void LoadBossFight() { }
    public void DeleteSavedState() { }
    public void ClearSavedKeysExceptStrings() { }
    public void OpenPause() { }
    public void ClosePause() { }
    public void RandomizeUlt() { }
    public void PlayRandomMusic() { }
}
