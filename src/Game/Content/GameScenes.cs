namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>Registers the game's scenes with a host, and reports game fields for --report.</summary>
public static class GameScenes
{
    public const string DungeonName = "Dungeon";
    /// <summary>Where the player starts in the first room, and where the exit appears.</summary>
    public static readonly Vector3 PlayerStart = new(0, -2, 0), PortalSpot = new(-6, 5, 0);
    /// <summary>In the arena the player starts by the south wall, well away from the boss.</summary>
    public static readonly Vector3 ArenaStart = new(0, -7, 0);
    /// <summary>Where the first room's note lies.</summary>
    public static readonly Vector3 NoteSpot = new(-5, -5, 0);
    /// <summary>Dungeon levels per stage before the boss fight.</summary>
    public const int LevelsPerStage = 3;

    public static void Register(Host host)
    {
        GameSetup.Install(host);
        GameSettings.Of(host).ApplyTo(host);
        FrontendContent.InstallAdCard(host);
        host.Scenes.Register(SceneIds.Menu, "Menu", MenuScene.Build);
        host.Scenes.Register(SceneIds.Dungeon, DungeonName, s => BuildLevel(s, bossFight: false));
        host.Scenes.Register(SceneIds.BossFight, SceneIds.BossFightName, s => BuildLevel(s, bossFight: true));
    }

    /// <summary>Controls come from the game's options ("--controls pc|mobile").</summary>
    public static Player.ControlType ControlsOf(Host host) => GameOptions.Of(host).Controls;

    /// <summary>Which layers touch and trigger each other: only the pairs some component listens to.</summary>
    /// <remarks>
    /// Every pair starts off, the unused layers' too: a layer left meeting one nothing sits on still
    /// has its triggers (the floor pieces) looked up every physics step, for nothing.
    /// </remarks>
    public static void SetLayerMatrix(PhysicsWorld physics)
    {
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++) physics.SetLayerCollision(a, b, false);
        void On(int a, int b) => physics.SetLayerCollision(a, b, true);
        On(GameLayers.Default, GameLayers.Default);
        On(GameLayers.Default, GameLayers.Player);
        On(GameLayers.Player, GameLayers.Walls);
        On(GameLayers.Player, GameLayers.Enemies);
        On(GameLayers.Player, GameLayers.Rooms);
        On(GameLayers.Player, GameLayers.Items);
        On(GameLayers.Player, GameLayers.Boxes);
        On(GameLayers.Enemies, GameLayers.Walls);
        On(GameLayers.Enemies, GameLayers.Enemies);
        On(GameLayers.Enemies, GameLayers.Boxes);
        On(GameLayers.Projectiles, GameLayers.Walls);
        On(GameLayers.Projectiles, GameLayers.Enemies);
        On(GameLayers.Projectiles, GameLayers.Boxes);
        On(GameLayers.RoomPoints, GameLayers.RoomPoints);
        On(GameLayers.Player, GameLayers.Hazards);
        On(GameLayers.Enemies, GameLayers.Hazards);
    }

    // ----- the dungeon level and the boss fight -----

    /// <summary>A dungeon level, for scenes that stage something in it.</summary>
    public static void BuildDungeon(Scene s) => BuildLevel(s, bossFight: false);

    private static void BuildLevel(Scene s, bool bossFight)
    {
        var host = s.Host;
        host.Time.TimeScale = 1f;
        SavedRun.Check(host.Prefs, host.Log, LevelsPerStage);
        SetLayerMatrix(s.Physics);
        var mobile = ControlsOf(host) == Player.ControlType.Mobile;
        var c = ContentSet.Build(host.Mixer.Sfx, Math.Max(1, host.Prefs.GetInt(Keys.Stage)), host.Texts);

        // The catalogues, by the names the level controller looks for.
        var weaponsObj = s.CreateObject(Names.Weapons);
        var catalogue = weaponsObj.Add(new Weapons());
        List<Weapon> W(IEnumerable<SceneObject> l) => l.Select(o => o.GetComponent<Weapon>()!).ToList();
        catalogue.weaponsData = new Weapons.AllWeapons
        {
            AllWeaponsList = W(c.Weapons.All), RareWeaponsList = W(c.Weapons.RareTier), EpicWeaponsList = W(c.Weapons.EpicTier),
            LegendaryWeaponsList = W(c.Weapons.LegendaryTier), SpecialWeaponsList = W(c.Weapons.SpecialTier),
        };
        catalogue.all_weapons = c.Weapons.All.ToList();
        catalogue.rare_weapons = c.Weapons.RareTier.ToList();
        catalogue.epic_weapons = c.Weapons.EpicTier.ToList();
        catalogue.legendary_weapons = c.Weapons.LegendaryTier.ToList();
        catalogue.special_weapons = c.Weapons.SpecialTier.ToList();

        var npcsObj = s.CreateObject(Names.NPCs);
        var npcs = npcsObj.Add(new NPCs());
        var npcTemplates = c.Items.Npcs;
        npcs.weaponsData = new NPCs.AllWeapons { AllWeaponsList = npcTemplates.Select(o => o.GetComponent<NPC>()!).ToList() };
        npcs.all_weapons = npcTemplates.ToList();

        s.CreateObject(Names.Music).Add(new SoundSource { Group = host.Mixer.Music, Volume = Music.SourceVolume });
        var ads = s.CreateObject("RewardedAds").Add(new RewardedAds());

        // The level's rooms: the first room (or the arena) and the templates the spawn points draw from.
        var room = bossFight
            ? BossArenaScene.Arena(c)
            : RoomContent.Room(RoomContent.MainPlan, Array.Empty<SceneObject>(), c.Items, c.Effects);
        s.Add(room);
        var rooms = s.CreateObject("Rooms");
        rooms.Tag = Tags.Rooms;
        rooms.Add(new RoomVariants
        {
            TopRooms = c.Rooms.TopRooms, BottomRooms = c.Rooms.BottomRooms, LeftRooms = c.Rooms.LeftRooms, RightRooms = c.Rooms.RightRooms,
        });

        var player = PlayerContent.Build(c.Effects, mobile ? Player.ControlType.Mobile : Player.ControlType.PC, host.Mixer.Sfx);
        player.Object.LocalPosition = bossFight ? ArenaStart : PlayerStart;
        s.Add(player.Object);
        var partner = PartnerContent.ForTwo(host) ? PartnerContent.Build(s, c.Effects, player) : null;
        var follow = CameraContent.Build(s, player.Object);

        var portal = RoomContent.Portal("Portal", PortalSpot.X, PortalSpot.Y, bossFight);
        s.Add(portal);
        var arrow = RoomContent.Arrow(player.Object, portal);
        s.Add(arrow);

        // A new run finds a second gun in the first room, to learn swapping.
        if (!bossFight && !host.Prefs.HasKey(Keys.Stage))
            s.Instantiate(c.Weapons.All[1], new Vector3(5, -5, 0), Quaternion.Identity);

        var gmObj = s.CreateObject("GameManager");
        // The dungeon saves the NPC catalogue it draws from; the boss fight never loads it, so it leaves the file alone.
        var info = gmObj.Add(new Levelnfo { npcs = bossFight ? null : npcs });
        var gm = gmObj.Add(new GameManager
        {
            rewardedAds = ads, tipsArray = HudContent.Tips(host.Texts), levelType = bossFight ? LevelType.boss : LevelType.level,
            Soundtracks = Music.Dungeon, portal = portal, Info = info, LevelsForNextStage = LevelsPerStage, isBossFight = bossFight,
        });

        var hud = HudContent.Build(s, gm, player, mobile);
        if (partner is not null) PartnerContent.Dress(s, hud, player, partner, follow, gm);
        else if (!mobile)
        {
            // Joining mid-run: the second hero comes with the catalogue's first gun, its corner and the pair's camera.
            s.CreateObject("SeatWatch").Add(new SeatWatch
            {
                join = () => PartnerContent.Join(s, c.Effects, hud, player, follow, gm, catalogue.weaponsData.AllWeaponsList[0].Object),
                // The level's cards keep the game going: a second player may come in and take a turn at them.
                admitsOverPanel = () => gm.CardsShowing,
            });
        }
        s.CreateObject("HitFeedback").Add(new HitFeedback { showNumbers = GameSettings.Of(s.Host).DamageNumbers });
        if (bossFight)
        {
            // The fight's camera keeps the boss in view beside the hero.
            var focus = s.CreateObject("CameraFocus", player.Object.Position);
            focus.Add(new BossFraming { hero = follow.target ?? player.Object, gameManager = gm });
            follow.target = focus;
        }
        var marker = s.CreateObject("HeroMarker");
        var ring = Kit.Sprite(marker, Art.HeroRing, Sorting.Character + 1, Rgba.White.WithAlpha(0f));
        ring.Size = new Vector2(1.5f, 1.5f);
        marker.Add(new HeroMarker { player = player, ring = ring });
        gm.reloadAdsButton1 = hud.AdButtonDie;
        gm.reloadAdsButton2 = hud.AdButtonPause;
        gm.loadingScreen = hud.LoadingScreen;
        gm.tipText = hud.TipText;
        gm.roomsIndicator = hud.RoomsIndicator;
        gm.levelIndicator = hud.LevelIndicator;
        gm.canvasAnim = hud.CanvasAnim;

        player.NoteUI = hud.NoteUI;
        player.NoteText = hud.NoteText;
        player.DialogUI = hud.DialogUI;
        player.DialogText = hud.DialogText;
        player.DialogSprite = hud.DialogSprite;
        player.arrowPointer = arrow;
        player.dieScreen = hud.DieScreen;
        player.joystick = hud.MoveStick;
        player.shootJoystick = hud.ShootStick;
        player.ShieldTimer = hud.ShieldTimer;
        player.floatingText = hud.FloatingText;
        player.SwapBtn = hud.SwapButton;
        player.ActionBtn = hud.ActionButton;
        UltimateContent.Build(s, hud.Canvas, gm, player, mobile);
        // A note to read in every level's first room.
        if (!bossFight) s.Instantiate(c.Items.Note, NoteSpot, Quaternion.Identity);

        // The last boss's fall starts the closing comic.
        var outro = FrontendContent.DressLevel(s, hud, bossFight);
        var bossCanvas = bossFight ? BossArenaScene.Dress(s, gm, hud, c, outro?.Object) : null;
        if (outro is not null)
        {
            // The fallen boss's bar leaves the screen with the rest of the HUD; the run's figures wait for the comic's end.
            if (bossCanvas is not null && outro.GetComponent<ComicStage>() is { } stage) stage.hide = [.. stage.hide, bossCanvas];
            outro.stats = hud.Stats;
            hud.Stats.comic = outro.Object;
        }

        SaveNoticeContent.Build(s);
        if (GameOptions.Of(host).Autoplay)
        {
            s.CreateObject("Autopilot").Add(new Autopilot());
            if (partner is not null) s.CreateObject("PartnerBot").Add(new PartnerBot { partner = partner });
        }
    }
}
