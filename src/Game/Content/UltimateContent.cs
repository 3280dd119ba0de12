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

    private static readonly Vector2 Centre = new(0.5f, 0.5f), BottomRight = new(1, 1);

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
        Kit.Backdrop(panel, "Dim", Rgba.Black.WithAlpha(0.55f), 400);
        Kit.Label(panel, "Title", texts["ult.choose"], Centre, new Vector2(0, -230), new Vector2(700, 50), 34, colour: Palette.Yellow, order: 401);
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
        gm.Card0 = ShownCard(panel, "Card0", -150, Key.One, PadButton.LeftBumper, "[1]", player);
        gm.Card1 = ShownCard(panel, "Card1", 150, Key.Two, PadButton.RightBumper, "[2]", player);

        // The flame over the ultimate button fills as the ultimate charges.
        var y = mobile ? -330f : -100f;
        var button = Kit.Button(canvas, "UltimateButton", texts.Format("ult.button", mobile ? "" : "[Space]").Trim(), BottomRight,
            new Vector2(-340, y + 30), new Vector2(190, 46), () => { }, Key.Space, fontSize: 18, colour: Palette.OrangeDark);
        button.PadShortcut = PadButton.Y;
        // The prompt and the shortcuts follow the ultimate's binding and the device used last.
        ActionPrompt.Attach(button.Object, GameControls.Ultimate, "ult.button");
        Kit.Image(canvas, "FlameBack", Art.Flame, BottomRight, new Vector2(-340, y - 30), new Vector2(50, 65), Rgba.White.WithAlpha(0.25f), order: 21);
        var flame = Kit.Image(canvas, "Flame", Art.Flame, BottomRight, new Vector2(-340, y - 30), new Vector2(50, 65), order: 22, filled: true, fill: FillDirection.Vertical);
        flame.FillAmount = 0f;

        var ultimate = player.Object.Add(new PlayerUltimate
        {
            ultimateResetTime = ResetTime, ultimateFlame = flame, anim = closeAnim, player = player,
        });
        button.Clicked += ultimate.UltimateStart;

        // Slow motion tints the view a cold blue, under the HUD.
        var tint = Kit.Backdrop(canvas, "SlowMotionTint", Palette.CyanDark.WithAlpha(0.16f), -5).Object;
        tint.SetActive(false);
        canvas.AddChild("UltimateHud").Add(new UltimateHud { ultimate = ultimate, button = button, tint = tint });
        return ultimate;
    }

    private static SceneObject CardEntry(PlayerUltimate.UltimateType type, string name, string hint)
    {
        var o = new SceneObject("Card_" + type);
        o.Add(new ImageWidget { Picture = LootArt.Card(type) });
        o.Add(new ChooseUltBtn { choosedUltimate = type });
        o.AddChild("Name").Add(new TextLabel { Text = name });
        o.AddChild("Hint").Add(new TextLabel { Text = hint });
        return o;
    }

    private static SceneObject ShownCard(SceneObject panel, string name, float x, Key key, PadButton pad, string keyHint, Player player)
    {
        var o = panel.AddChild(name);
        var choice = o.Add(new ChooseUltBtn { player = player });
        var button = o.Add(new ButtonWidget
        {
            Anchor = Centre, Offset = new Vector2(x, 10), Size = new Vector2(240, 360), Shortcut = key, PadShortcut = pad, SortingOrder = 402, Color = Rgba.Hex(0x2a2040),
        });
        button.Clicked += choice.ChooseUltimate;
        o.Add(new ImageWidget { Anchor = Centre, Offset = new Vector2(x, -40), Size = new Vector2(160, 224), SortingOrder = 403 });
        Kit.Label(o, "Name", "", Centre, new Vector2(x, 110), new Vector2(230, 34), 24, colour: Palette.White, order: 404);
        Kit.Label(o, "Hint", "", Centre, new Vector2(x, 145), new Vector2(230, 40), 15, colour: Palette.LightGrey, order: 404).WordWrap = true;
        Kit.Label(o, "Key", keyHint, Centre, new Vector2(x, -165), new Vector2(60, 26), 18, colour: Palette.Yellow, order: 404);
        return o;
    }
}
