/*
 * Puts together a level or boss-fight scene by hand, with its components wired to each other as
 * the level code expects. A test sets the public fields first, then calls World, which hands Build
 * to a TestWorld and registers the menu and boss scenes so that leaving the level has somewhere to
 * go. Build reads the fields when the scene is built, so a later change has no effect on a scene
 * that already stands.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>
/// A small playable scene: player with a hand point and an arrow, the weapon catalogue with three
/// weapons, music, a hidden portal, and the level controller with its run position.
/// </summary>
public sealed class LevelFixture
{
    /// <summary>
    /// Sets the flag on both the portal and the controller, chooses the level type, and adds three
    /// bosses and their HB objects.
    /// </summary>
    public bool IsBossFight;
    public int LevelsForNextStage = 3;
    public bool WithRewardedAds = true;
    public bool WithNpcCatalogue;
    public Vector3 PortalAt = new(40, 0, 0);
    /// <summary>Runs last in the build, to add what a test needs.</summary>
    public Action<Scene>? Extra;

    /// <summary>Weapon templates of the catalogue; a template's index is its weapon id.</summary>
    public readonly SceneObject[] WeaponTemplates = Enumerable.Range(0, 3).Select(MakeWeapon).ToArray();

    /// <summary>
    /// Made outside any scene, as a template to copy from. The id goes into both the name and
    /// weapon_id, so id 2 gives "W2"; Look is child 0 and FloorLook child 1.
    /// </summary>
    public static SceneObject MakeWeapon(int id)
    {
        var t = new SceneObject("W" + id) { Tag = Tags.Weapon };
        t.Add(new Weapon { weapon_id = id });
        t.AddChild("Look");
        t.AddChild("FloorLook");
        return t;
    }

    public void Build(Scene s)
    {
        var playerObj = s.CreateObject("Player");
        playerObj.Tag = Tags.Player;
        playerObj.AddComponent<Body>();
        playerObj.Add(new BoxCollider { IsTrigger = false });
        playerObj.AddComponent<AnimationController>();
        var player = playerObj.AddComponent<Player>();
        player.WeaponPos = playerObj.AddChild("WeaponPos", 0.5f, -0.25f);
        player.doubleWeaponPos = playerObj.AddChild("DoubleWeaponPos", -0.5f, -0.25f);
        player.arrowPointer = s.CreateObject("Arrow");
        player.arrowPointer.SetActive(false);

        var weapons = s.CreateObject(Names.Weapons).AddComponent<Weapons>();
        // Keeps the order of the templates, so that entry 2 of the list has weapon_id 2. The list
        // refers to the fixture's own objects, which are shared by all scenes built from it.
        foreach (var t in WeaponTemplates) weapons.weaponsData.AllWeaponsList.Add(t.GetComponent<Weapon>()!);

        if (WithNpcCatalogue) s.CreateObject(Names.NPCs).AddComponent<NPCs>();
        s.CreateObject(Names.Music).AddComponent<SoundSource>();

        var portal = s.CreateObject("Portal", PortalAt);
        portal.Add(new Portal { isBossFight = IsBossFight });
        portal.SetActive(false);

        var loading = s.CreateObject("Loading");
        loading.SetActive(false);

        var controller = s.CreateObject("GameManager");
        var info = controller.AddComponent<Levelnfo>();
        var gm = controller.AddComponent<GameManager>();
        gm.Info = info;
        gm.isBossFight = IsBossFight;
        gm.levelType = IsBossFight ? LevelType.boss : LevelType.level;
        gm.LevelsForNextStage = LevelsForNextStage;
        gm.portal = portal;
        gm.loadingScreen = loading;
        gm.tipsArray = new[] { "tip one", "tip two" };
        gm.tipText = controller.AddComponent<TextLabel>();
        gm.levelIndicator = s.CreateObject("LevelIndicator").AddComponent<TextLabel>();
        gm.roomsIndicator = s.CreateObject("RoomsIndicator").AddComponent<TextLabel>();
        // One clip of zeros, so whichever track is picked there is a valid one and it is silent.
        gm.Soundtracks = new[] { new SoundClip("track", new float[22050]) };
        gm.canvasAnim = s.CreateObject("Canvas").AddComponent<AnimationController>();
        if (WithRewardedAds) gm.rewardedAds = s.CreateObject("Ads").AddComponent<RewardedAds>();
        if (IsBossFight)
        {
            // Created inactive, so a test can see which of them the controller switches on.
            foreach (var name in new[] { "Boss1", "Boss2", "Boss3", "HB1", "HB2", "HB3" })
                s.CreateObject(name).SetActive(false);
            gm.Boss1 = Roots(s, "Boss1"); gm.Boss2 = Roots(s, "Boss2"); gm.Boss3 = Roots(s, "Boss3");
            gm.HB1 = Roots(s, "HB1"); gm.HB2 = Roots(s, "HB2"); gm.HB3 = Roots(s, "HB3");
        }
        Extra?.Invoke(s);
    }

    /// <summary>
    /// Finds inactive objects as well, which the bosses are at this point; a name that is missing
    /// throws here, while the scene is being built.
    /// </summary>
    private static SceneObject Roots(Scene s, string name) => s.Roots.First(r => r.Name == name);

    /// <summary>A world whose scene 1 is this fixture, with a menu (0) and a boss fight (2) to load into.</summary>
    public TestWorld World(int seed = 1, string? dataDir = null, Action<Preferences>? before = null)
    {
        var world = new TestWorld(Build, seed, dataDir, before);
        RegisterOtherScenes(world.Host);
        return world;
    }

    /// <summary>
    /// Static, so a test with a host of its own can use it too. The boss fight comes from a fresh
    /// fixture and takes over none of the caller's settings, such as Extra or PortalAt.
    /// </summary>
    public static void RegisterOtherScenes(Host host)
    {
        // A single marker object is enough to tell that the menu was loaded.
        host.Scenes.Register(SceneIds.Menu, "Menu", s => s.CreateObject("MenuMarker"));
        var boss = new LevelFixture { IsBossFight = true };
        host.Scenes.Register(SceneIds.BossFight, SceneIds.BossFightName, boss.Build);
    }
}
