namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>
/// The second hero of a game of two: the same hero in another cloak, a "P2" over its head, its own
/// health bar in the right-hand corner, and the camera's point between the two.
/// </summary>
public static class PartnerContent
{
    /// <summary>Where the second hero joins, from the first.</summary>
    public static readonly Vector3 Beside = new(1.5f, 0, 0);
    /// <summary>The second hero's look is the first one's multiplied by this: a green cloak for a blue one.</summary>
    public static readonly Rgba Tint = new(0.62f, 1f, 0.58f);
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
    /// <summary>How far right of the screen's bottom right the pick-up buttons' offsets move, anchored at the bottom centre instead.</summary>
    private const float PickupButtonsShift = 370f;
    /// <summary>Bosses' health is multiplied by this with two heroes.</summary>
    public const float BossHealthFactor = 1.5f;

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
        if (!GameOptions.Of(s.Host).Autoplay) Seats.Of(s.Host).SeatForTwo(s.Host.Input);
        var p = PlayerContent.Build(fx, first.controlType, s.Host.Mixer.Sfx);
        p.Object.Name = "Player2";
        p.seat = 1;
        p.Object.LocalPosition = first.Object.LocalPosition + Beside;
        Rules(p);
        Rules(first);
        var look = p.Object.GetChild(0).GetComponent<SpriteView>();
        if (look is not null) look.Color = Tint;
        p.tint = Tint;
        p.lookSprite = look;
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
        GameOptions.Of(s.Host).Players = 2;
        return p;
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
        HudContent.WeaponSlot(hud.Canvas, second, mobile: false, seat: 1);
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
            w.Offset = new Vector2(w.Offset.X + PickupButtonsShift, w.Offset.Y);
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
