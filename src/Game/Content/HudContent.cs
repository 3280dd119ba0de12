namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>
/// The heads-up display in a 1280 × 720 reference layout: health and shield top left, the level and
/// room counters top centre, pause top right, the swap and action buttons bottom right, the sticks
/// on a phone, and the panels (pause, note, dialog, loading, death) over everything.
/// </summary>
public static class HudContent
{
    /// <summary>The floating label's letters in world units, and how far its box hangs below the placement point.</summary>
    public const float FloatingTextSize = 0.42f, FloatingTextDrop = 2.2f;

    /// <summary>The loading tips in the player's language.</summary>
    public static string[] Tips(TextCatalogue? texts)
    {
        var tips = new string[HudTexts.TipCount];
        for (int i = 0; i < tips.Length; i++) tips[i] = TextContent.Text(texts, $"hud.tip.{i + 1}");
        return tips;
    }

    private static readonly Vector2 TopLeft = new(0, 0), TopCentre = new(0.5f, 0), TopRight = new(1, 0),
        Centre = new(0.5f, 0.5f), BottomLeft = new(0, 1), BottomRight = new(1, 1);

    public static Hud Build(Scene scene, GameManager gm, Player player, bool mobile)
    {
        var texts = scene.Host.Texts;
        var canvas = scene.CreateObject("Canvas");

        // The hero's own slots: health top left, weapon and ultimate bottom left (see HudSlots).
        var healthSlot = HudSlots.Slot(canvas, HudSlots.Health, 0);
        var healthObj = healthSlot.AddChild("HealthBar");
        Kit.Image(healthSlot, "HealthFrame", Art.Frame(Palette.Void), TopLeft, new Vector2(60, 22), new Vector2(264, 30), order: 0).Pivot = Vector2.Zero;
        var fill = Kit.Image(healthSlot, "HealthFill", Art.Solid(Rgba.White), TopLeft, new Vector2(64, 26), new Vector2(256, 22), Palette.Red, order: 1, filled: true);
        fill.Pivot = Vector2.Zero;
        var heart = Kit.Image(healthSlot, "Heart", Art.Heart, TopLeft, new Vector2(22, 20), new Vector2(34, 34), order: 2);
        heart.Pivot = Vector2.Zero;
        var low = Kit.Image(healthSlot, "LowHealth", Art.Solid(Rgba.White), TopLeft, new Vector2(64, 26), new Vector2(256, 22), Palette.Yellow.WithAlpha(0.35f), order: 2);
        low.Pivot = Vector2.Zero;
        low.Object.SetActive(false);
        var healthAnim = healthObj.Add(new AnimationController
        {
            Graph = new AnimationGraph()
                .State("ok", new AnimationClip("ok", 1f))
                .State("low", new AnimationClip("low", 1f))
                .Go("ok", "low", Condition.IntLess("health", 30))
                .Go("low", "ok", Condition.IntGreater("health", 29)),
        });
        healthObj.Add(new ShowWhileState { controller = healthAnim, target = low.Object, states = new[] { "low" } });
        healthObj.Add(new UI_Controller { healthBar = fill, healthBar_animator = healthAnim });

        var shieldTimer = ShieldDial(healthSlot, player);

        // The counters sit under the health bar on a small opaque plate, bright on dark: the corner the
        // HUD already owns, so nothing of the fight hides under them.
        Kit.Image(canvas, "CounterPlate", Art.Frame(Palette.Void), TopLeft, new Vector2(22, 60), new Vector2(176, 36), order: 0).Pivot = Vector2.Zero;
        var level = Kit.Label(canvas, "LevelIndicator", "1-1", TopLeft, new Vector2(64, 78), new Vector2(76, 30), 26, colour: Palette.Yellow);
        var rooms = Kit.Label(canvas, "RoomsIndicator", "0 / 1", TopLeft, new Vector2(148, 78), new Vector2(92, 30), 24, colour: Rgba.White);

        // Pause is everyone's: it sits top centre, between the heroes' corners.
        var pauseButton = Kit.Button(canvas, "PauseButton", "", TopCentre, new Vector2(0, 36), new Vector2(52, 52), gm.OpenPause, icon: Art.PauseIcon);
        pauseButton.Focusable = false; // the pause action opens it; arrows in play aim

        var minimap = gm.isBossFight ? null : MinimapContent.Build(canvas, gm);
        WeaponSlot(canvas, player, mobile);
        if (!mobile)
        {
            var mark = Kit.Image(canvas, "Reticle", Art.Reticle, TopLeft, Vector2.Zero, new Vector2(33, 33), order: 190);
            mark.ScalesWithUi = false; // it sits on the pointer, whatever the interface size
            mark.Object.Add(new Reticle { player = player, image = mark });
        }
        LowHealthVignette(canvas, healthAnim);

        // Pick-up prompts.
        var swap = Kit.Button(canvas, "SwapButton", texts.Format("hud.swap", "[F]"), BottomRight, new Vector2(-120, mobile ? -300 : -70), new Vector2(190, 56),
            player.SwitchWeapon, Key.F, Art.SwapIcon).Object;
        ActionPrompt.Attach(swap, GameControls.Swap, "hud.swap", player);
        swap.SetActive(false);
        var action = Kit.Button(canvas, "ActionButton", texts.Format("hud.action", "[E]"), BottomRight, new Vector2(-120, mobile ? -370 : -140), new Vector2(190, 56),
            player.ActionButton, Key.E, Art.HandIcon).Object;
        ActionPrompt.Attach(action, GameControls.Action, "hud.action", player);
        action.SetActive(false);

        // The label over the item in reach lives in the world: a caption in world units (about a HUD
        // line tall in the normal view), its box hung from the placement point so it sits just over the item.
        var floating = FloatingLabel(canvas);

        Stick? move = null, shoot = null;
        if (mobile)
        {
            move = Stick(canvas, "MoveStick", BottomLeft, new Vector2(170, -170));
            shoot = Stick(canvas, "ShootStick", BottomRight, new Vector2(-170, -170));
        }

        // Panels: note and dialog open and close by their controllers' triggers.
        // Both hold the player's attention over a dim of the HUD beneath.
        var (noteUI, notePanel) = AnimatedPanel(canvas, "NoteUI");
        Kit.Backdrop(notePanel, "Dim", Rgba.Black.WithAlpha(0.6f), 149);
        Kit.Image(notePanel, "Paper", Art.Frame(Rgba.Hex(0xe8dcb8)), Centre, Vector2.Zero, new Vector2(560, 360), order: 150);
        Kit.Label(notePanel, "Title", texts["hud.note"], Centre, new Vector2(0, -140), new Vector2(500, 40), 28, colour: Palette.WoodDark, order: 151);
        var noteText = Kit.Label(notePanel, "NoteText", "", Centre, new Vector2(0, 0), new Vector2(500, 220), 22, colour: Palette.Outline, order: 151);
        noteText.Shadow = false;
        noteText.WordWrap = true;
        Kit.Button(notePanel, "Close", texts["hud.close"], Centre, new Vector2(0, 140), new Vector2(180, 48), () => PanelUser.For(noteUI, player).CloseNote(), Key.Enter, order: 152).IsBack = true;
        noteUI.Add(new PanelUser());

        var (dialogUI, dialogPanel) = AnimatedPanel(canvas, "DialogUI");
        Kit.Backdrop(dialogPanel, "Dim", Rgba.Black.WithAlpha(0.6f), 149);
        Kit.Image(dialogPanel, "Box", Art.Frame(Rgba.Hex(0x241c34)), Centre, new Vector2(0, 170), new Vector2(860, 240), order: 150);
        var portrait = Kit.Image(dialogPanel, "Portrait", null, Centre, new Vector2(-340, 150), new Vector2(120, 160), order: 151);
        var dialogText = Kit.Label(dialogPanel, "DialogText", "", Centre, new Vector2(60, 130), new Vector2(620, 130), 22, TextAlign.Left, order: 151);
        dialogText.WordWrap = true;
        Kit.Button(dialogPanel, "Yes", texts["hud.yes"], Centre, new Vector2(-60, 250), new Vector2(150, 46), () => PanelUser.For(dialogUI, player).DialogAnswer(true), Key.Y, order: 152, colour: Palette.GreenDark);
        Kit.Button(dialogPanel, "No", texts["hud.no"], Centre, new Vector2(120, 250), new Vector2(150, 46), () => PanelUser.For(dialogUI, player).DialogAnswer(false), Key.N, order: 152, colour: Palette.RedDark);
        Kit.Button(dialogPanel, "Close", "×", Centre, new Vector2(400, 70), new Vector2(40, 40), () => PanelUser.For(dialogUI, player).CloseDialog(), order: 152).IsBack = true;
        dialogUI.Add(new PanelUser());

        // Pause: shown while the canvas controller is in its "open" state (it advances with time scale 0 too).
        var pause = canvas.AddChild("PausePanel");
        Kit.Backdrop(pause, "Dim", Rgba.Black.WithAlpha(0.65f), 200);
        Kit.Label(pause, "Title", texts["hud.pause"], Centre, new Vector2(0, -140), new Vector2(400, 60), 48, colour: Palette.Yellow, order: 201);
        var resume = Kit.Button(pause, "Resume", texts["hud.resume"], Centre, new Vector2(0, -40), new Vector2(300, 56), gm.ClosePause, order: 202);
        resume.IsBack = resume.FocusFirst = true;
        var adPause = Kit.Button(pause, "AdRestart", texts["hud.ad_restart"], Centre, new Vector2(0, 30), new Vector2(360, 56), () => gm.LoadScene(5), order: 202);
        Kit.Button(pause, "Menu", texts["hud.to_menu"], Centre, new Vector2(0, 100), new Vector2(300, 56), () => gm.LoadScene(2), order: 202);
        var settings = SettingsContent.Build(canvas);
        Kit.Button(pause, "Settings", texts["settings.open"], Centre, new Vector2(0, 170), new Vector2(300, 56), settings.Open, order: 202);
        StatsPanelContent.SeedLabel(pause, scene.Host, new Vector2(0, 228), 201);
        PanelHint(pause, new Vector2(0, 268), 201);
        pause.SetActive(false);
        var canvasAnim = canvas.Add(new AnimationController { Graph = OpenClose("PauseOpen", "PauseClose") });
        canvas.Add(new ShowWhileState { controller = canvasAnim, target = pause, states = new[] { "open" } });
        canvas.Add(new PauseKey { gameManager = gm, minimap = minimap });
        canvas.Add(new CatalogueLabels { prefixes = new[] { "hud.", "settings.", "map." } });

        // A root of its own: a closing comic hides the HUD and shows the run's figures as it ends.
        var stats = StatsPanelContent.Build(scene.CreateObject("StatsCanvas"), scene.Host);

        // Death.
        var die = canvas.AddChild("DieScreen");
        Kit.Backdrop(die, "Dim", Palette.RedDark.WithAlpha(0.55f), 220);
        Kit.Label(die, "Title", texts["hud.died"], Centre, new Vector2(0, -120), new Vector2(600, 70), 56, colour: Palette.White, order: 221);
        var adDie = Kit.Button(die, "AdRestart", texts["hud.ad_retry"], Centre, new Vector2(0, 0), new Vector2(360, 56), () => gm.LoadScene(5), order: 222);
        var ui = healthObj.GetComponent<UI_Controller>()!;
        Kit.Button(die, "Menu", texts["hud.to_menu"], Centre, new Vector2(0, 70), new Vector2(300, 56), ui.ReloadScene, Key.Enter, order: 222);
        Kit.Button(die, "Stats", scene.Host.Texts["stats.open"], Centre, new Vector2(0, 140), new Vector2(300, 56), stats.Open, order: 222);
        StatsPanelContent.SeedLabel(die, scene.Host, new Vector2(0, 205), 221);
        die.SetActive(false);

        // Loading: the tip of this level is read while the next one loads.
        var loading = canvas.AddChild("LoadingScreen");
        Kit.Backdrop(loading, "Dim", Palette.Void, 300);
        Kit.Label(loading, "Title", texts["hud.loading"], Centre, new Vector2(0, -30), new Vector2(600, 60), 40, colour: Palette.LightGrey, order: 301);
        var tip = Kit.Label(loading, "Tip", "", Centre, new Vector2(0, 60), new Vector2(900, 60), 22, colour: Palette.Yellow, order: 301);
        loading.SetActive(false);
        foreach (var panel in new[] { notePanel, dialogPanel, pause, die, loading }) Kit.FitPanel(panel, Centre);

        return new Hud
        {
            Canvas = canvas, PausePanel = pause, LoadingScreen = loading, DieScreen = die, SwapButton = swap, ActionButton = action,
            NoteUI = noteUI, DialogUI = dialogUI, CanvasAnim = canvasAnim, LevelIndicator = level, RoomsIndicator = rooms,
            TipText = tip, FloatingText = floating, NoteText = noteText, DialogText = dialogText, DialogSprite = portrait,
            HealthFill = fill, ShieldTimer = shieldTimer, AdButtonDie = adDie, AdButtonPause = adPause, MoveStick = move, ShootStick = shoot,
            Stats = stats,
        };
    }

    /// <summary>The held weapon (picture and name) and, under it, the one in reach a swap would take.</summary>
    /// <summary>The weapon slot of a hero (seat 0 the first, in the left corner; 1 the second, mirrored).</summary>
    public static void WeaponSlot(SceneObject canvas, Player player, bool mobile, int seat = 0)
    {
        var slot = HudSlots.Slot(canvas, HudSlots.Weapon, seat, mobile);
        Kit.Image(slot, "Plate", Art.Frame(Palette.Void), BottomLeft, new Vector2(122, -68), new Vector2(200, 92), Rgba.White.WithAlpha(0.8f), order: 0);
        var held = Kit.Image(slot, "HeldIcon", null, BottomLeft, new Vector2(54, -86), new Vector2(44, 44), order: 1);
        var heldName = Kit.Label(slot, "HeldName", "", BottomLeft, new Vector2(152, -86), new Vector2(130, 30), 20, TextAlign.Left, order: 1);
        var offer = Kit.Image(slot, "OfferIcon", null, BottomLeft, new Vector2(54, -42), new Vector2(28, 28), Rgba.White.WithAlpha(0.7f), order: 1);
        var offerName = Kit.Label(slot, "OfferName", "", BottomLeft, new Vector2(152, -42), new Vector2(130, 26), 16, TextAlign.Left, Palette.LightGrey, order: 1);
        slot.Add(new WeaponHud { player = player, heldIcon = held, heldName = heldName, offerIcon = offer, offerName = offerName });
    }

    /// <summary>Shield timer: a blue radial dial beside a health bar, shown while that hero's shield is up.</summary>
    public static Shield ShieldDial(SceneObject healthSlot, Player player)
    {
        var shieldObj = healthSlot.AddChild("ShieldTimer");
        var dial = shieldObj.Add(new ImageWidget
        {
            Picture = Art.ShieldIcon, Anchor = TopLeft, Offset = new Vector2(348, 37), Size = new Vector2(40, 40),
            Color = Palette.Cyan, Filled = true, FillDirection = FillDirection.Radial, SortingOrder = 2,
        });
        var shieldTimer = shieldObj.Add(new Shield { shieldImage = dial, player = player });
        shieldObj.SetActive(false);
        return shieldTimer;
    }

    /// <summary>Red edges over the view that pulse while health is low (the bar's controller says when).</summary>
    private static void LowHealthVignette(SceneObject canvas, AnimationController health)
    {
        var o = canvas.AddChild("LowHealthVignette");
        var edge = Kit.Backdrop(o, "Edge", Rgba.White, -4);
        edge.Picture = Art.Vignette;
        o.Add(new LowHealthPulse { controller = health, image = edge });
    }

    /// <summary>Two states, "closed" first, switched by an opening and a closing trigger.</summary>
    public static AnimationGraph OpenClose(string open, string close) => new AnimationGraph()
        .State("closed", new AnimationClip("closed", 1f))
        .State("open", new AnimationClip("open", 1f))
        .Go("closed", "open", Condition.Trigger(open))
        .Go("open", "closed", Condition.Trigger(close));

    /// <summary>A panel object with an Open/Close controller that shows its child "Panel" while open.</summary>
    private static (SceneObject root, SceneObject panel) AnimatedPanel(SceneObject canvas, string name)
    {
        var root = canvas.AddChild(name);
        var panel = root.AddChild("Panel");
        var anim = root.Add(new AnimationController { Graph = OpenClose("Open", "Close") });
        root.Add(new ShowWhileState { controller = anim, target = panel, states = new[] { "open" } });
        panel.SetActive(false);
        return (root, panel);
    }

    /// <summary>A hero's label over what it can reach, in the world.</summary>
    public static TextLabel FloatingLabel(SceneObject parent) => parent.AddChild("FloatingText").Add(new TextLabel
    {
        // The player lifts the label 3 units over the item; the canvas hangs it back down to just over it.
        Space = WidgetSpace.World, Text = "", Size = new Vector2(8, 0.5f), FontSize = FloatingTextSize,
        Offset = new Vector2(0, -FloatingTextDrop), SortingOrder = 30,
    });

    /// <summary>The line under a panel naming its keys or pad buttons.</summary>
    public static TextLabel PanelHint(SceneObject panel, Vector2 offset, int order)
    {
        var label = Kit.Label(panel, "Hint", "", Centre, offset, new Vector2(900, 30), 20, colour: Palette.LightGrey, order: order);
        label.Object.Add(new PanelHint { label = label });
        return label;
    }

    private static Stick Stick(SceneObject canvas, string name, Vector2 anchor, Vector2 offset)
    {
        var o = canvas.AddChild(name);
        o.Add(new ImageWidget { Picture = Art.StickBase, Anchor = anchor, Offset = offset, Size = new Vector2(200, 200), SortingOrder = 5, MaxUiScale = HudSlots.StickMaxUiScale });
        return o.Add(new Stick { Anchor = anchor, Offset = offset, Size = new Vector2(200, 200), Radius = 80, SortingOrder = 6, MaxUiScale = HudSlots.StickMaxUiScale });
    }
}

/// <summary>
/// Named places on the HUD that belong to one hero, built for the first hero in the left corners
/// and mirrored into the right ones for a second: a second hero's health, weapon and ultimate fill
/// the same slots on the other side.
/// </summary>
public static class HudSlots
{
    public const string Health = "Health", Weapon = "Weapon", Ultimate = "Ultimate";

    /// <summary>How far a slot at the bottom moves up with the on-screen sticks (clear of the stick).</summary>
    public const float StickClearance = 250f;
    /// <summary>The most the sticks and the slots over them grow: further, a corner's column would reach the top slots.</summary>
    public const float StickMaxUiScale = 1.15f;

    /// <summary>The object a slot's widgets go under: "P1/Health", "P2/Weapon"...</summary>
    public static SceneObject Slot(SceneObject canvas, string name, int player, bool mobile = false)
    {
        var root = canvas.FindChild("P" + (player + 1)) ?? canvas.AddChild("P" + (player + 1));
        var slot = root.FindChild(name) ?? root.AddChild(name);
        if (mobile && name != Health) slot.Add(new SlotShift { up = StickClearance, maxUiScale = StickMaxUiScale });
        if (player > 0) slot.Add(new SlotMirror());
        return slot;
    }
}
