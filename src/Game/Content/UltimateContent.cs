namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>The ultimates' HUD: the card choice at level start, the flame that fills and the ultimate button.</summary>
public static class UltimateContent
{
    /// <summary>Seconds to charge, and seconds the ultimate then lasts.</summary>
    public const float ResetTime = 10f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), BottomLeft = new(0, 1);

    /// <summary>
    /// Each key also needs a second text ending in _hint, such as ult.time_hint, which Build reads
    /// for the card.
    /// </summary>
    private static readonly (PlayerUltimate.UltimateType type, string key)[] Cards =
    {
        (PlayerUltimate.UltimateType.TimeScale, "ult.time"),
        (PlayerUltimate.UltimateType.Invisible, "ult.invisible"),
        (PlayerUltimate.UltimateType.DoubleWeapon, "ult.double"),
        (PlayerUltimate.UltimateType.LowScale, "ult.small"),
    };

    public static PlayerUltimate Build(Scene scene, SceneObject canvas, GameManager gm, Player player, bool mobile)
    {
        var texts = scene.Host.Texts;

        // The card list: one entry per ultimate (templates outside the scene; the draw copies from them).
        gm.UltimateCards = Cards.Select(c => CardEntry(c.type, texts[c.key], texts[c.key + "_hint"])).ToList();

        // The choice, shown at level start until a card is taken.
        var choose = canvas.AddChild("UltimateChoose");
        var panel = choose.AddChild("Panel");
        // The level waits on the choice: the dim holds the eye on the cards, not the HUD beneath.
        Kit.Backdrop(panel, "Dim", Rgba.Black.WithAlpha(0.62f), 400);
        gm.cardsTitle = Kit.Label(panel, "Title", texts["ult.choose"], Centre, new Vector2(0, -230), new Vector2(520, 50), 34, colour: Palette.Yellow, order: 401);
        var closeAnim = choose.Add(new AnimationController
        {
            Graph = new AnimationGraph()
                .State("open", new AnimationClip("open", 1f))
                .State("closed", new AnimationClip("closed", 1f))
                .Go("open", "closed", Condition.Trigger("CloseCards")),
        });
        choose.Add(new ShowWhileState { controller = closeAnim, target = panel, states = new[] { "open" } });
        choose.SetActive(false);
        gm.UltimateChoose = choose;
        gm.isChoosingCard = true;
        gm.Card0 = ShownCard(panel, "Card0", -150, Key.One, PadButton.LeftBumper, "[1]", player, gm);
        gm.Card1 = ShownCard(panel, "Card1", 150, Key.Two, PadButton.RightBumper, "[2]", player, gm);
        Kit.FitPanel(panel, Centre);

        var (ultimate, button) = Slot(canvas, player, mobile);
        // In a game of two the level controller turns the cards over to the second hero, then closes them.
        bool two = Heroes.All(scene).Any(h => h.seat > 0 && h.Object.GetComponent<PlayerUltimate>() is not null);
        ultimate.anim = two ? null : closeAnim;
        gm.firstPickTitle = texts.Format("ult.choose_for", texts["hud.p1"]);
        gm.secondPickTitle = texts.Format("ult.choose_for", texts["hud.p2"]);

        // Slow motion tints the view a cold blue, under the HUD.
        var tint = Kit.Backdrop(canvas, "SlowMotionTint", Palette.CyanDark.WithAlpha(0.16f), -5).Object;
        tint.SetActive(false);
        canvas.AddChild("UltimateHud").Add(new UltimateHud { ultimate = ultimate, button = button, tint = tint });
        return ultimate;
    }

    /// <summary>
    /// A hero's ultimate and its HUD slot over the weapon one: the flame fills as it charges, beside its
    /// button. The second hero's slot is the first one's mirrored into the right-hand corner; each
    /// button answers to its own hero's device alone, and names that device's control.
    /// </summary>
    public static (PlayerUltimate, ButtonWidget) Slot(SceneObject canvas, Player player, bool mobile)
    {
        var texts = canvas.Scene!.Host.Texts;
        bool second = player.seat > 0;
        var slot = HudSlots.Slot(canvas, HudSlots.Ultimate, player.seat, mobile);
        var label = second ? texts.Format("ult.button", "").Trim() : texts.Format("ult.button", mobile ? "" : "[Space]").Trim();
        var button = Kit.Button(slot, "UltimateButton", label, BottomLeft,
            new Vector2(155, -150), new Vector2(150, 40), () => { }, second ? Key.None : Key.Space, fontSize: 17, colour: Palette.OrangeDark);
        button.PadShortcut = PadButton.Y;
        // The prompt and the shortcuts follow the ultimate's binding on the hero's own device.
        ActionPrompt.Attach(button.Object, GameControls.Ultimate, "ult.button", player);
        Kit.Image(slot, "FlameBack", Art.Flame, BottomLeft, new Vector2(50, -150), new Vector2(40, 52), Rgba.White.WithAlpha(0.25f), order: 21);
        var flame = Kit.Image(slot, "Flame", Art.Flame, BottomLeft, new Vector2(50, -150), new Vector2(40, 52), order: 22, filled: true, fill: FillDirection.Vertical);
        flame.FillAmount = 0f;

        var ultimate = player.Object.Add(new PlayerUltimate { ultimateResetTime = ResetTime, ultimateFlame = flame, player = player });
        button.Clicked += ultimate.UltimateStart;
        if (second) slot.Add(new UltimateHud { ultimate = ultimate, button = button });
        return (ultimate, button);
    }

    /// <summary>A hero that joins after the level's cards were dealt draws its ultimate from its own stream.</summary>
    public static void DrawFor(PlayerUltimate ultimate, Host host) =>
        ultimate.ultimateType = Cards[host.Streams[RandomConcerns.PartnerCards].Range(0, Cards.Length)].type;

    /// <summary>
    /// The child names Name and Hint match those in ShownCard; keep the two methods in step.
    /// </summary>
    private static SceneObject CardEntry(PlayerUltimate.UltimateType type, string name, string hint)
    {
        var o = new SceneObject("Card_" + type);
        o.Add(new ImageWidget { Picture = LootArt.Card(type) });
        o.Add(new ChooseUltBtn { choosedUltimate = type });
        o.AddChild("Name").Add(new TextLabel { Text = name });
        o.AddChild("Hint").Add(new TextLabel { Text = hint });
        return o;
    }

    private static SceneObject ShownCard(SceneObject panel, string name, float x, Key key, PadButton pad, string keyHint, Player player, GameManager gm)
    {
        var o = panel.AddChild(name);
        var choice = o.Add(new ChooseUltBtn { player = player });
        var button = o.Add(new ButtonWidget
        {
            Anchor = Centre, Offset = new Vector2(x, 10), Size = new Vector2(240, 360), Shortcut = key, PadShortcut = pad, SortingOrder = 402, Color = Rgba.Hex(0x2a2040),
        });
        button.Clicked += choice.ChooseUltimate;
        button.Clicked += gm.CardTaken;
        // Top to bottom inside the card: its key, the picture, the name, the hint.
        Kit.Label(o, "Key", keyHint, Centre, new Vector2(x, -155), new Vector2(60, 24), 18, colour: Palette.Yellow, order: 404);
        o.Add(new ImageWidget { Anchor = Centre, Offset = new Vector2(x, -38), Size = new Vector2(150, 210), SortingOrder = 403 });
        Kit.Label(o, "Name", "", Centre, new Vector2(x, 86), new Vector2(230, 32), 24, colour: Palette.White, order: 404);
        Kit.Label(o, "Hint", "", Centre, new Vector2(x, 140), new Vector2(226, 72), 16, colour: Palette.LightGrey, order: 404).WordWrap = true;
        return o;
    }
}
