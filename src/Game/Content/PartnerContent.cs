namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>
/// The second hero of a game of two: the same hero in a green cloak, a "P2" over its head, its own
/// health bar in the right-hand corner, and the camera's point between the two.
/// </summary>
public static class PartnerContent
{
    /// <summary>Where the second hero joins, from the first.</summary>
    public static readonly Vector3 Beside = new(1.5f, 0, 0);
    /// <summary>The second hero's colour on the HUD and over its head, the green of its cloak.</summary>
    public static readonly Rgba Tint = Palette.Green;
    /// <summary>The camera's sizes for two (the first is the normal view); each is a whole or half step of the art's pixel at the normal view's scale.</summary>
    public static readonly float[] FramingSizes = [CameraContent.DefaultSize, CameraContent.DefaultSize * 1.2f, CameraContent.DefaultSize * 1.5f];
    /// <summary>Two standing heroes stay this close: the widest view above frames them with its margin.</summary>
    public const float Leash = 15f;
    public const float FramingMargin = 2.5f;
    /// <summary>Standing beside a fallen partner this long lifts them, at this share of the full health.</summary>
    public const float ReviveSeconds = 2f, ReviveShare = 1f / 3f;
    /// <summary>The marker's letters, in world units.</summary>
    private const float MarkerSize = 0.42f;
    /// <summary>One row of the pause menu's buttons.</summary>
    private const float PauseRow = 70f;
    /// <summary>
    /// How far right of the screen's bottom right the pick-up buttons' offsets move, anchored at the
    /// bottom centre instead; and how far up, clear of the boss's bars and name along the bottom.
    /// </summary>
    private const float PickupButtonsShift = 370f, PickupButtonsRise = 110f;
    /// <summary>
    /// Bosses' health is multiplied by this with two heroes, so the last boss's fight lasts about as
    /// long as one hero's. Chosen by `bench/balance.sh 1 20 216000 2` (the fair bot, seeds 1-20)
    /// against the same seeds with one hero, last boss fight of the won runs: one hero 14 won (6
    /// died in the dungeon), mean 84 s (median 91 s); two heroes at 1.5: 20 won, mean 77 s (78 s);
    /// at 1.75: 20 won, mean 87 s (85 s); at 2: 20 won, mean 100 s (99 s). The rooms' foes stay as
    /// they are: two heroes cleared the same levels in about the same time (12-16 min a run against
    /// 13-17), and what spares them is the lift, not the foes' health.
    /// </summary>
    public const float BossHealthFactor = 1.75f;

    /// <summary>A boss's health for a fight of two.</summary>
    public static int BossHealthForTwo(int health) => (int)MathF.Round(health * BossHealthFactor);

    /// <summary>Whether the game is for two.</summary>
    public static bool ForTwo(Host host) => GameOptions.Of(host).Players > 1;

    /// <summary>Sets the co-op rules on a hero.</summary>
    public static void Rules(Player p)
    {
        p.leash = Leash;
        p.reviveSeconds = ReviveSeconds;
        p.reviveShare = ReviveShare;
    }

    /// <summary>
    /// The second hero beside the first, in the scene; it reads its seat's device unless a bot drives
    /// it. A game asked for two from the start (not joined) seats the first player on the keyboard and
    /// mouse and the second on the first pad.
    /// </summary>
    public static Player Build(Scene s, EffectContent fx, Player first)
    {
        if (!GameOptions.Of(s.Host).Autoplay) Seats.Of(s.Host).SeatForTwo();
        var p = PlayerContent.Build(fx, first.controlType, s.Host.Mixer.Sfx, partner: true);
        p.Object.Name = "Player2";
        p.seat = 1;
        p.Object.LocalPosition = first.Object.LocalPosition + Beside;
        Rules(p);
        Rules(first);
        // Its own pictures, in the green cloak: drawn as they are, so nothing is multiplied over them.
        p.lookSprite = p.Object.GetChild(0).GetComponent<SpriteView>();
        first.lookSprite = first.Object.GetChild(0).GetComponent<SpriteView>();
        s.Add(p.Object);
        return p;
    }

    /// <summary>A second player joining a game under way: the hero, its gun, its corner, and the game is for two from now on.</summary>
    public static Player Join(Scene s, EffectContent fx, Hud hud, Player first, CameraFollow follow, GameManager gm, SceneObject gun)
    {
        var p = Build(s, fx, first);
        p.Object.Position = first.Object.Position + Beside;
        p.TakeInHand(gun);
        Dress(s, hud, first, p, follow, gm);
        // Its corners are drawn this very frame, before their start steps: mirrored now, not over the first's.
        if (hud.Canvas.FindChild("P2") is { } corners)
        {
            var mirrors = new List<SlotMirror>();
            for (int i = 0; i < corners.ChildCount; i++) corners.GetChild(i).GetComponents(mirrors);
            foreach (var m in mirrors) m.Mirror();
        }
        // While the first player's cards are up, the joiner takes its turn after them (the level
        // controller, not the first's pick, puts them away then); once they are put away, its
        // ultimate is drawn for it.
        if (p.Object.GetComponent<PlayerUltimate>() is { } ultimate)
        {
            if (!gm.OfferCardsToJoiner()) UltimateContent.DrawFor(ultimate, s.Host);
            else if (first.Object.GetComponent<PlayerUltimate>() is { } firsts) firsts.anim = null;
        }
        GrowBoss(s);
        GameOptions.Of(s.Host).Players = 2;
        return p;
    }

    /// <summary>
    /// A second player joining a boss fight made for one: the boss takes on the health a fight for
    /// two gives it, its bar as full as it was, so joining is never the cheaper way to beat it.
    /// </summary>
    private static void GrowBoss(Scene s)
    {
        static (int, int) Grown(int health, int start) => (BossHealthForTwo(health), BossHealthForTwo(start));
        if (s.FindComponent<Boss_Tarvel>() is { } tarvel) (tarvel.health, tarvel.frame.startHealth) = Grown(tarvel.health, tarvel.frame.startHealth);
        if (s.FindComponent<Quillo_Boss>() is { } quillo) (quillo.health, quillo.frame.startHealth) = Grown(quillo.health, quillo.frame.startHealth);
        if (s.FindComponent<Boss_Morrik>() is { } morrik) (morrik.health, morrik.frame.startHealth) = Grown(morrik.health, morrik.frame.startHealth);
    }

    /// <summary>The partner's marker, health bar and the two heroes' camera point.</summary>
    public static void Dress(Scene s, Hud hud, Player first, Player second, CameraFollow follow, GameManager gm)
    {
        var texts = s.Host.Texts;
        // The marker is in the world over the hero's head, so it never lies over the HUD.
        var tag = second.Object.AddChild("P2Marker");
        tag.LocalPosition = new Vector3(0, 1.2f, 0);
        tag.Add(new TextLabel { Space = WidgetSpace.World, Text = texts["hud.p2"], Size = new Vector2(1.5f, 0.5f), FontSize = MarkerSize, Color = Tint, SortingOrder = 30 });

        var slot = HudSlots.Slot(hud.Canvas, HudSlots.Health, 1);
        var bar = slot.AddChild("HealthBar");
        Kit.Image(slot, "HealthFrame", Art.Frame(Palette.Void), Vector2.Zero, new Vector2(60, 22), new Vector2(264, 30), order: 0).Pivot = Vector2.Zero;
        var fill = Kit.Image(slot, "HealthFill", Art.Solid(Rgba.White), Vector2.Zero, new Vector2(64, 26), new Vector2(256, 22), Palette.Green, order: 1, filled: true);
        fill.Pivot = Vector2.Zero;
        Kit.Image(slot, "Heart", Art.Heart, Vector2.Zero, new Vector2(22, 20), new Vector2(34, 34), order: 2).Pivot = Vector2.Zero;
        Kit.Label(slot, "Seat", texts["hud.p2"], Vector2.Zero, new Vector2(330, 22), new Vector2(44, 30), 20, TextAlign.Left, Tint, order: 2).Pivot = Vector2.Zero;
        bar.Add(new UI_Controller { healthBar = fill, player = second });
        // Its own shield dial; the note and the talk are the shared panels.
        second.ShieldTimer = HudContent.ShieldDial(slot, second);
        second.NoteUI = hud.NoteUI;
        second.NoteText = hud.NoteText;
        second.DialogUI = hud.DialogUI;
        second.DialogText = hud.DialogText;
        second.DialogSprite = hud.DialogSprite;
        HudContent.WeaponSlot(hud.Canvas, second, mobile: false, seat: 1);
        UltimateContent.Slot(hud.Canvas, second, mobile: false);
        // Its own label over what it can reach, naming its device's control; it goes with its corner.
        second.floatingText = HudContent.FloatingLabel(slot.Parent!);
        second.dieScreen = hud.DieScreen;

        // What a game of two changes once (a player who leaves and joins again finds it in place).
        var seat = s.FindComponent<PartnerSeat>() ?? ForTwo(s, hud, first, follow, gm);
        seat.partner = second;
        seat.hud = hud.Canvas.FindChild("P2");
        seat.leaveButton?.SetActive(true);
    }

    private static PartnerSeat ForTwo(Scene s, Hud hud, Player first, CameraFollow follow, GameManager gm)
    {
        // The pick-up buttons leave the bottom right corner to the second hero's weapon.
        var widgets = new List<Widget>();
        foreach (var button in new[] { hud.SwapButton, hud.ActionButton }) Kit.CollectWidgets(button, widgets);
        foreach (var w in widgets)
        {
            w.Anchor = new Vector2(0.5f, 1f);
            w.Offset = new Vector2(w.Offset.X + PickupButtonsShift, w.Offset.Y - PickupButtonsRise);
        }
        // Leaving is the pause menu's: the button goes above the settings, which move down a row.
        var pause = hud.PausePanel;
        var below = new List<Widget>();
        foreach (var name in new[] { "Settings", "Seed", "Hint" })
            if (pause.FindChild(name) is { } o) Kit.CollectWidgets(o, below);
        foreach (var w in below) w.Offset += new Vector2(0, PauseRow);
        var padLost = Kit.Label(pause, "PadLost", s.Host.Texts["hud.p2_pad_lost"], new Vector2(0.5f, 0.5f), new Vector2(0, -92), new Vector2(560, 30), 20, colour: Palette.Orange, order: 201);
        padLost.Object.SetActive(false);
        var seat = s.CreateObject("PartnerSeat").Add(new PartnerSeat
        {
            left = () => GameOptions.Of(s.Host).Players = 1, padLost = () => { if (s.Host.Time.TimeScale > 0f) gm.OpenPause(); }, padLostNote = padLost,
        });
        seat.leaveButton = Kit.Button(pause, "Leave", s.Host.Texts["hud.p2_leave"], new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(300, 56), seat.Leave, order: 202).Object;
        Kit.FitPanel(pause, new Vector2(0.5f, 0.5f));

        var focus = s.CreateObject("PairFocus", first.Object.Position);
        focus.Add(new PairFraming { follow = follow, sizes = FramingSizes, margin = FramingMargin });
        // In the boss fight the camera's point keeps the boss in view beside the heroes' point.
        if (follow.target?.GetComponent<BossFraming>() is { } boss) boss.hero = focus;
        else follow.target = focus;
        return seat;
    }
}
