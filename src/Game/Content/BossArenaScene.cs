namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Dir = Undercroft.Game.Dungeon.RoomSpawner.Direction;

/// <summary>
/// The boss fight's own parts, added to the level scene the controller runs: the arena (one room
/// with sealed doorways whose encounter never starts, so only a boss's death opens the way), the
/// blocking runes, the three bosses with their bar groups (Boss1/HB1 Tarvel, Boss2/HB2 Quillo,
/// Boss3/HB3 Morrik: the last stage's boss ends the run), the name banners, the boss music and the
/// closing card.
/// </summary>
public static class BossArenaScene
{
    /// <summary>A wide hall: the bosses are big and the volleys need room to weave through.</summary>
    public static readonly RoomPlan Plan = new("BossArena", 13, 11, FloorStyle.Crypt, RoomDecor.Arena, Array.Empty<Dir>(), Enemies: 0, Pillars: true)
    {
        Sealed = true,
    };

    public static readonly Vector3 BossStart = new(0, 4, 0);
    private static readonly Vector2 BottomCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f), Banner = new(0.5f, 0.28f);

    public static SceneObject Arena(ContentSet c)
    {
        var room = RoomContent.Room(Plan, Array.Empty<SceneObject>(), c.Items, c.Effects);
        // The arena is never a cleared room: its clearing would open the portal before the boss falls.
        room.GetComponent<AddRoom>()!.spawned = true;
        return room;
    }

    /// <summary>Adds the fight to a level scene whose controller, HUD and portal already stand.</summary>
    /// <param name="comics">What the last boss's fall starts (the closing comic); a plain closing card when none.</param>
    /// <returns>The canvas of the bosses' banners and bars.</returns>
    public static SceneObject Dress(Scene s, GameManager gm, Hud hud, ContentSet c, SceneObject? comics = null)
    {
        var host = s.Host;
        var texts = host.Texts;
        int stage = host.Prefs.GetInt(Keys.Stage);
        var bc = BossContent.Build(c.Effects, c.Items, host.Mixer.Sfx);

        gm.Soundtracks = Music.Boss(stage);
        var music = s.Roots.FirstOrDefault(r => r.Name == Names.Music)?.GetComponent<SoundSource>();
        hud.LevelIndicator.Text = texts.Format("boss.stage", Math.Max(1, stage)); // no stage saved yet: the first
        hud.RoomsIndicator.Text = "";

        var blocks = Blocks(s);
        var points = new List<SceneObject>();
        var pointsRoot = s.CreateObject("CliefPoints");
        for (int x = -8; x <= 8; x += 4)
            for (int y = -5; y <= 5; y += 5) points.Add(s.CreateObject("CliefPoint", new Vector3(x, y, 0), pointsRoot));

        var canvas = s.CreateObject("BossCanvas");
        var banners = canvas.Add(new AnimationController { Graph = BannerGraph() });
        canvas.Add(new CardsOpen { gameManager = gm, controller = banners });
        var pointer = Kit.Image(canvas, "BossPointer", Art.Arrow, new Vector2(0, 0), Vector2.Zero, new Vector2(40, 40), Rgba.White.WithAlpha(0f), order: 45);
        pointer.ScalesWithUi = false; // it sits at a point worked out in screen pixels
        pointer.Object.Add(new BossPointer { gameManager = gm, image = pointer, arrows = new[] { Art.ArrowTurned(0), Art.ArrowTurned(1), Art.ArrowTurned(2), Art.ArrowTurned(3) } });
        NameBanner(canvas, banners, "tarvel", texts, Palette.Orange);
        NameBanner(canvas, banners, "quillo", texts, Palette.Yellow);
        NameBanner(canvas, banners, "morrik", texts, Palette.Cyan);

        var (hb1, t1, t2, t3) = Bars(canvas, "HB1", texts["boss.tarvel"], Palette.Orange);
        var (hb2, q1, q2, q3) = Bars(canvas, "HB2", texts["boss.quillo"], Palette.Yellow);
        var (hb3, m1, m2, m3) = Bars(canvas, "HB3", texts["boss.morrik"], Palette.Cyan);

        // Two heroes bring twice the guns: the bosses last longer by the content's factor.
        int barHealth = PartnerContent.ForTwo(s.Host) ? PartnerContent.BossHealthForTwo(BossContent.BarHealth) : BossContent.BarHealth;
        var tarvelObj = bc.Tarvel(barHealth);
        var tarvel = tarvelObj.GetComponent<Boss_Tarvel>()!;
        (tarvel.frame.bar_1, tarvel.frame.bar_2, tarvel.frame.bar_3, tarvel.frame.canvas, tarvel.frame.portal, tarvel.frame.blocks) = (t1, t2, t3, banners, gm.portal, blocks);
        tarvel.pointsToSpawn = points.ToArray();

        // The crosshair belongs to the second stage's set: it shows only with that boss's bars.
        var crosshair = BossContent.Crosshair();
        crosshair.SetParent(hb2, keepWorld: false);
        var cross = BossContent.TeleportMarker();
        var quilloObj = bc.Quillo(barHealth, crosshair, cross);
        var quillo = quilloObj.GetComponent<Quillo_Boss>()!;
        (quillo.frame.bar_1, quillo.frame.bar_2, quillo.frame.bar_3, quillo.frame.canvas, quillo.frame.portal, quillo.frame.blocks) = (q1, q2, q3, banners, gm.portal, blocks);

        var morrikObj = bc.Morrik(barHealth);
        var morrik = morrikObj.GetComponent<Boss_Morrik>()!;
        (morrik.frame.bar_1, morrik.frame.bar_2, morrik.frame.bar_3, morrik.frame.canvas, morrik.frame.portal, morrik.frame.blocks) = (m1, m2, m3, banners, gm.portal, blocks);
        morrik.MusicSrc = music;
        morrik.comics = comics ?? ClosingCard(s, texts);

        foreach (var boss in new[] { tarvelObj, quilloObj, morrikObj })
        {
            boss.LocalPosition = BossStart;
            boss.SetActive(false);
            s.Add(boss);
        }
        s.Add(cross);
        (gm.Boss1, gm.Boss2, gm.Boss3, gm.HB1, gm.HB2, gm.HB3) = (tarvelObj, quilloObj, morrikObj, hb1, hb2, hb3);
        return canvas;
    }

    /// <summary>Red runes across the four sealed doorways, raised when the fight starts.</summary>
    private static SceneObject Blocks(Scene s)
    {
        var blocks = s.CreateObject("blocks");
        foreach (var side in RoomContent.Sides)
        {
            var at = RoomContent.WallPosition(Plan, side);
            bool vertical = side is Dir.Left or Dir.Right;
            var o = s.CreateObject("Barrier" + side, new Vector3(at, 0), blocks);
            o.Tag = Tags.Wall;
            o.Layer = GameLayers.Walls;
            Kit.Sprite(o, BossArt.Barrier(vertical), Sorting.Door + 2);
            Kit.Box(o, vertical ? 1 : RoomContent.DoorWidth, vertical ? RoomContent.DoorWidth : 1);
        }
        blocks.SetActive(false);
        return blocks;
    }

    private static readonly string[] BannerNames = { "tarvel", "quillo", "morrik" };

    /// <summary>
    /// One state per boss, entered by the trigger of its name and shown for a few seconds, once the
    /// level's card choice is out of the way (while "cards" is set the name waits, so it is read, not hidden).
    /// </summary>
    private static AnimationGraph BannerGraph()
    {
        var g = new AnimationGraph().State("none", new AnimationClip("none", 1f));
        foreach (var n in BannerNames)
        {
            g.State("wait_" + n, new AnimationClip("wait_" + n, 1f));
            g.State(n, new AnimationClip(n, 3.5f, loop: false));
            g.Go("none", "wait_" + n, Condition.Trigger(char.ToUpperInvariant(n[0]) + n[1..]))
                .Go("wait_" + n, n, Condition.IsFalse(CardsOpen.Parameter)).After(n, "none");
        }
        return g;
    }

    private static void NameBanner(SceneObject canvas, AnimationController banners, string boss, TextCatalogue texts, Rgba colour)
    {
        var o = canvas.AddChild("Banner_" + boss);
        // Kept to its size: grown, it would reach the corners' slots.
        Kit.Image(o, "Plate", Art.Frame(Palette.Void), Banner, Vector2.Zero, new Vector2(620, 130), Rgba.White.WithAlpha(0.85f), order: 40).MaxUiScale = 1f;
        Kit.Label(o, "Name", texts["boss." + boss], Banner, new Vector2(0, -18), new Vector2(600, 70), 60, colour: colour, order: 41).MaxUiScale = 1f;
        Kit.Label(o, "Title", texts[$"boss.{boss}.title"], Banner, new Vector2(0, 38), new Vector2(600, 36), 24, colour: Palette.LightGrey, order: 41).MaxUiScale = 1f;
        canvas.Add(new ShowWhileState { controller = banners, target = o, states = new[] { boss } });
        o.SetActive(false);
    }

    /// <summary>A boss's bar group at the bottom of the screen: its name and three segments, the first on the right.</summary>
    private static (SceneObject group, ImageWidget first, ImageWidget second, ImageWidget third) Bars(SceneObject canvas, string name, string caption, Rgba colour)
    {
        var group = canvas.AddChild(name);
        Kit.Label(group, "Caption", caption, BottomCentre, new Vector2(0, -78), new Vector2(400, 30), 26, colour: colour, order: 12);
        var bars = new ImageWidget[3];
        for (int i = 0; i < 3; i++)
        {
            float x = (1 - i) * 196; // bar 1 right, bar 3 left
            Kit.Image(group, $"Frame{i + 1}", Art.Frame(Palette.Void), BottomCentre, new Vector2(x, -44), new Vector2(190, 26), order: 10);
            bars[i] = Kit.Image(group, $"bar_{i + 1}", Art.Solid(Rgba.White), BottomCentre, new Vector2(x, -44), new Vector2(182, 18), colour, order: 11, filled: true);
        }
        // The bar spans the bottom between the hero's slots and the prompts: it keeps its size, grown it would reach them.
        var parts = new List<Widget>();
        Kit.CollectWidgets(group, parts);
        foreach (var w in parts) w.MaxUiScale = 1f;
        group.SetActive(false);
        return (group, bars[0], bars[1], bars[2]);
    }

    /// <summary>
    /// The closing card that ends the run, inactive until the last boss falls. The front end's
    /// closing comic takes its place when it lands; the boss only activates whatever this returns.
    /// </summary>
    private static SceneObject ClosingCard(Scene s, TextCatalogue texts)
    {
        var o = s.CreateObject("comics");
        var card = o.Add(new ClosingCard { seconds = 10f });
        Kit.Backdrop(o, "Dim", Palette.Void.WithAlpha(0.9f), 400);
        Kit.Label(o, "Title", texts["boss.end.title"], Centre, new Vector2(0, -90), new Vector2(900, 70), 54, colour: Palette.Yellow, order: 401);
        var text = Kit.Label(o, "Text", texts["boss.end.text"], Centre, new Vector2(0, 0), new Vector2(800, 90), 26, colour: Palette.White, order: 401);
        text.WordWrap = true;
        var back = Kit.Button(o, "Menu", texts["boss.end.menu"], Centre, new Vector2(0, 110), new Vector2(260, 56), card.EndGame, Key.Enter, order: 402);
        back.IsBack = true;
        Kit.FitPanel(o, Centre);
        o.SetActive(false);
        return o;
    }
}
