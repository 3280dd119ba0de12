namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>Drives the real scenes' panels with the keyboard alone and with a pad alone, as a player without a mouse would.</summary>
public sealed class PanelNavigationTests
{
    private const float Dt = 1f / 60f;

    public enum Device { Keyboard, Gamepad }

    /// <summary>A running game and the presses of one device.</summary>
    private sealed class Hands : IDisposable
    {
        public readonly TestWorld Game;
        public readonly Device Device;

        public Hands(Device device, int seed = 4) { Device = device; Game = TestWorld.Game(seed); }
        public Host Host => Game.Host;
        public Scene Scene => Host.Scene!;
        public void Dispose() => Game.Dispose();

        public void Frame() => Host.Step(Dt);

        public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

        /// <summary>Opens a level and lets it settle on its cards; returns its pause panel.</summary>
        public SceneObject EnterLevel()
        {
            Game.Load(SceneIds.Dungeon);
            Frames(30);
            return Scene.Roots.First(r => r.Name == "Canvas").FindChild("PausePanel")!;
        }

        /// <summary>A level opens on the choice of two cards; the first is taken with its key or bumper.</summary>
        public void TakeCard() { Tap(Key.One, PadButton.LeftBumper); Frames(2); }

        private void Tap(Key key, PadButton pad)
        {
            if (Device == Device.Keyboard) Host.Input.SetKey(key, true); else Host.Input.SetPadButton(pad, true);
            Frame();
            if (Device == Device.Keyboard) Host.Input.SetKey(key, false); else Host.Input.SetPadButton(pad, false);
            Frame();
            Frame(); // a panel shown by its controller's state appears a frame after the trigger
        }

        public void Up() => Tap(Key.Up, PadButton.DpadUp);
        public void Down() => Tap(Key.Down, PadButton.DpadDown);
        public void Left() => Tap(Key.Left, PadButton.DpadLeft);
        public void Right() => Tap(Key.Right, PadButton.DpadRight);
        public void Confirm() => Tap(Key.Enter, PadButton.A);
        public void Back() => Tap(Key.Escape, PadButton.B);
        public void Pause() => Tap(Key.Escape, PadButton.Start);
        public void Use() => Tap(Key.E, PadButton.A);

        public Widget? Focused => Host.Widgets.Focus.Focused;

        /// <summary>Steps the focus towards a control with the direction presses, as a player looking at the screen would.</summary>
        public void GoTo(Widget target)
        {
            for (int i = 0; i < 40 && Focused != target; i++)
            {
                Assert.NotNull(Focused);
                var (a, sa) = Focused!.ReferenceRect();
                var (b, sb) = target.ReferenceRect();
                var d = b + sb / 2 - (a + sa / 2);
                if (MathF.Abs(d.Y) > MathF.Abs(d.X) || MathF.Abs(d.X) < 1f) { if (d.Y > 0) Down(); else Up(); }
                else if (d.X > 0) Right(); else Left();
            }
            Assert.Same(target, Focused);
        }

        public T Named<T>(string name) where T : Component
        {
            var all = new List<T>();
            Scene.FindComponents(all, includeInactive: true);
            return all.First(c => c.Object.Name == name);
        }

        public ButtonWidget Button(string name, string parent)
        {
            var all = new List<ButtonWidget>();
            Scene.FindComponents(all, includeInactive: true);
            return all.First(c => c.Object.Name == name && c.Object.Parent?.Name == parent);
        }
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_pause_opens_over_the_level_cards_which_step_aside_and_come_back_still_to_pick(Device device)
    {
        using var h = new Hands(device);
        var pause = h.EnterLevel();
        var gm = h.Scene.FindComponent<GameManager>()!;
        Assert.True(gm.CardsShowing);

        h.Pause();
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.True(pause.ActiveInHierarchy);
        Assert.False(gm.UltimateChoose!.ActiveInHierarchy); // not drawn over the pause, nor picked through it
        Assert.Same(h.Button("Resume", "PausePanel"), h.Focused);
        h.TakeCard(); // no pick through the pause

        h.Back();
        Assert.Equal(1f, h.Host.Time.TimeScale);
        Assert.True(gm.CardsShowing);
        h.TakeCard();
        Assert.False(gm.CardsShowing);

        // Once a card is taken, pausing leaves the put-away cards alone.
        h.Pause();
        h.Back();
        h.Frames(2);
        Assert.False(gm.CardsShowing);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void Pause_settings_note_death_and_menu_are_all_reached_and_left_without_a_mouse(Device device)
    {
        using var h = new Hands(device);
        var pause = h.EnterLevel();
        h.TakeCard();
        var player = h.Scene.FindComponent<Player>()!;

        // Pause opens on Escape or Start with the focus on "resume"; back resumes.
        h.Pause();
        Assert.Equal(0f, h.Host.Time.TimeScale);
        Assert.True(pause.ActiveInHierarchy);
        Assert.Same(h.Button("Resume", "PausePanel"), h.Focused);
        h.Back();
        Assert.Equal(1f, h.Host.Time.TimeScale);
        h.Frames(2);
        Assert.False(pause.ActiveInHierarchy);

        // Settings from the pause panel: the panel on top takes the focus; its back returns to the pause panel.
        h.Pause();
        h.GoTo(h.Button("Settings", "PausePanel"));
        h.Confirm();
        var settings = h.Scene.FindComponent<SettingsPanel>()!;
        Assert.True(settings.IsOpen);
        Assert.Same(settings.languageButton, h.Focused);
        h.Confirm();
        Assert.Equal("en", h.Host.Texts.Language);
        Assert.StartsWith("Language", settings.languageButton!.Label);
        h.Frames(1);
        Assert.Equal("Resume", h.Button("Resume", "PausePanel").Label); // the panel beneath switched too
        h.GoTo(settings.scaleSlider!);
        h.Right();
        float step = 1f + FocusNavigator.SliderStep * (GameSettings.MaxUiScale - GameSettings.MinUiScale);
        Assert.Equal(step, GameSettings.Of(h.Host).UiScale, 3);
        Assert.Equal(step, h.Host.UiScale, 3);
        h.Back();
        Assert.False(settings.IsOpen);
        Assert.Same(h.Button("Resume", "PausePanel"), h.Focused);
        h.Confirm();
        Assert.Equal(1f, h.Host.Time.TimeScale);

        // A note in reach: the action opens it, back closes it, and the game is not paused by that Escape.
        var note = h.Scene.CreateObject("Note", player.Object.Position);
        note.Tag = Tags.Note;
        note.Layer = GameLayers.Items;
        note.Add(new CircleCollider { Radius = 1f, IsTrigger = true });
        note.Add(new Note { NoteText = "page" });
        h.Frames(3);
        h.Use();
        h.Frames(2);
        var noteRoot = h.Scene.Roots.First(r => r.Name == "Canvas").FindChild("NoteUI")!;
        Assert.True(noteRoot.FindChild("Panel")!.ActiveInHierarchy);
        Assert.Same(h.Button("Close", "Panel"), h.Focused);
        h.Back();
        h.Frames(2);
        Assert.False(noteRoot.FindChild("Panel")!.ActiveInHierarchy);
        Assert.Equal(1f, h.Host.Time.TimeScale);

        // An NPC in reach: the action opens the dialog with the focus on "yes"; right and confirm answer "no".
        var npcObj = h.Scene.CreateObject("Npc", player.Object.Position);
        npcObj.Tag = Tags.NPC;
        npcObj.Layer = GameLayers.Items;
        npcObj.Add(new CircleCollider { Radius = 1f, IsTrigger = true });
        var npc = npcObj.Add(new NPC { Name = "Pellam", ReplicToSay = "Help me?", answerText = "Pity." });
        h.Frames(3);
        h.Use();
        var dialog = h.Scene.Roots.First(r => r.Name == "Canvas").FindChild("DialogUI")!.FindChild("Panel")!;
        Assert.True(dialog.ActiveInHierarchy);
        Assert.Same(h.Button("Yes", "Panel"), h.Focused);
        h.Right();
        Assert.Same(h.Button("No", "Panel"), h.Focused);
        h.Confirm();
        h.Frames(2);
        Assert.False(dialog.ActiveInHierarchy);
        Assert.True(npc.hasInteracted);
        Assert.False(npc.answer);

        // Death: the run's figures show first and back closes them; then the screen's focus starts on
        // its top button; down and confirm go to the menu.
        player.health = 0;
        player.ChangeHealth(-1);
        h.Frames(2);
        h.Back();
        h.Frames(2);
        Assert.Same(h.Button("AdRestart", "DieScreen"), h.Focused);
        h.GoTo(h.Button("Menu", "DieScreen"));
        h.Confirm();
        Assert.True(h.Host.RunUntil(() => h.Scene.Index == SceneIds.Menu, 5 * 60, Dt));

        // The menu: with no saved run the focus lands on "new game"; confirming plays the intro, which
        // back skips (asked, then confirmed), and the dungeon follows.
        h.Frames(2);
        Assert.Equal("NewGame", h.Focused?.Object.Name);
        h.Confirm();
        h.Frames(10);
        h.Back();
        h.Back();
        Assert.True(h.Host.RunUntil(() => h.Scene.Index == SceneIds.Dungeon, 5 * 60, Dt));
        Assert.Empty(h.Host.Log.Errors);
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void A_key_another_action_holds_is_refused_with_its_name_and_a_free_one_is_saved(Device device)
    {
        using var h = new Hands(device);
        h.Game.Load(SceneIds.Dungeon);
        h.Frames(5);
        h.TakeCard();
        h.Pause();
        h.GoTo(h.Button("Settings", "PausePanel"));
        h.Confirm();
        var panel = h.Scene.FindComponent<SettingsPanel>()!;
        var swap = panel.bindingButtons[panel.bindingActions.IndexOf(GameControls.Swap)];
        h.GoTo(swap);
        h.Confirm();
        Assert.Equal(GameControls.Swap, panel.Capturing);

        // The key comes from the keyboard whatever drove the panel; E belongs to the action.
        void Press(Key k) { h.Host.Input.SetKey(k, true); h.Frame(); h.Host.Input.SetKey(k, false); h.Frame(); }
        Press(Key.E);
        Assert.Null(panel.Capturing);
        Assert.Equal("Клавіша E уже зайнята: «Дія». Виберіть іншу.", panel.message!.Text);
        Assert.Equal(Key.F, h.Host.Input.Actions.Find(GameControls.Swap)!.Key);
        Assert.True(panel.IsOpen); // the E press did not leave the panel or use anything

        h.Confirm();
        Press(Key.G);
        Assert.Equal(Key.G, h.Host.Input.Actions.Find(GameControls.Swap)!.Key);
        Assert.Equal("Взяти зброю: G", swap.Label);
        var saved = GameSettings.Load(Path.Combine(h.Game.DataDir, GameSettings.FileName));
        Assert.Equal(Key.G, saved.Keys[GameControls.Swap]);

        // Reset puts the default back, in the map and the file.
        h.GoTo(h.Named<ButtonWidget>("Reset"));
        h.Confirm();
        Assert.Equal(Key.F, h.Host.Input.Actions.Find(GameControls.Swap)!.Key);
        Assert.Empty(GameSettings.Load(Path.Combine(h.Game.DataDir, GameSettings.FileName)).Keys);
    }

    [Fact]
    public void A_pad_button_is_moved_from_the_pad_as_keys_are_and_the_pad_sees_its_own_bindings()
    {
        using var h = new Hands(Device.Gamepad);
        h.EnterLevel();
        h.TakeCard();
        h.Pause();
        h.GoTo(h.Button("Settings", "PausePanel"));
        h.Confirm();
        var panel = h.Scene.FindComponent<SettingsPanel>()!;
        var texts = h.Host.Texts;
        ButtonWidget For(string action) => panel.bindingButtons[panel.bindingActions.IndexOf(action)];
        Assert.Equal("Взяти зброю: X", For(GameControls.Swap).Label);
        Assert.Equal("Вгору: D↑", For(GameControls.MoveUp).Label);
        Assert.Equal(texts.Format("settings.binding", texts["action.aim_up"], texts["settings.right_stick"]), For(GameControls.AimUp).Label);

        // Y belongs to the ultimate; the left stick's press is free.
        h.GoTo(For(GameControls.Swap));
        h.Confirm();
        Assert.Equal(texts.Format("settings.press_key_or_pad", texts["action.swap"]), panel.message!.Text);
        void Tap(PadButton b) { h.Host.Input.SetPadButton(b, true); h.Frame(); h.Host.Input.SetPadButton(b, false); h.Frame(); }
        Tap(PadButton.Y);
        Assert.Null(panel.Capturing);
        Assert.Equal("Кнопка Y уже зайнята: «Ультимейт». Виберіть іншу.", panel.message.Text);
        Assert.Equal(PadButton.X, h.Host.Input.Actions.Find(GameControls.Swap)!.Pad);
        h.Confirm();
        Tap(PadButton.LeftStickPress);
        Assert.Equal(PadButton.LeftStickPress, h.Host.Input.Actions.Find(GameControls.Swap)!.Pad);
        Assert.Equal("Взяти зброю: L3", For(GameControls.Swap).Label);
        Assert.Equal(PadButton.LeftStickPress, GameSettings.Load(Path.Combine(h.Game.DataDir, GameSettings.FileName)).Pads[GameControls.Swap]);

        // Moving stays on the d-pad: a pad button is no answer to its capture, and B gives up.
        h.GoTo(For(GameControls.MoveUp));
        h.Confirm();
        Tap(PadButton.X);
        Assert.Equal(GameControls.MoveUp, panel.Capturing);
        Tap(PadButton.B);
        Assert.Null(panel.Capturing);
        Assert.True(panel.IsOpen);

        // The keyboard brings its own names back; reset puts the pad's default back too.
        h.Host.Input.SetKey(Key.LeftShift, true); h.Frame(); h.Host.Input.SetKey(Key.LeftShift, false); h.Frame();
        Assert.Equal("Взяти зброю: F", For(GameControls.Swap).Label);
        h.GoTo(h.Named<ButtonWidget>("Reset"));
        h.Confirm();
        Assert.Equal(PadButton.X, h.Host.Input.Actions.Find(GameControls.Swap)!.Pad);
        Assert.Empty(GameSettings.Load(Path.Combine(h.Game.DataDir, GameSettings.FileName)).Pads);
    }
}

public sealed class FocusLossTests
{
    [Fact]
    public void Losing_the_window_pauses_play_until_the_player_resumes_and_never_pauses_a_dead_hero()
    {
        using var g = TestWorld.Game(4);
        var host = g.Host;
        var ui = new WidgetInput();
        var s = g.Load(SceneIds.Dungeon);
        void Frames(int n) { for (int i = 0; i < n; i++) { ui.Process(host.Scene!, host.Input); host.Step(1 / 60f); } }
        Frames(10);
        var pause = s.Roots.First(r => r.Name == "Canvas").FindChild("PausePanel")!;

        host.Input.WindowFocused = false;
        Frames(3);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(pause.ActiveInHierarchy);
        host.Input.WindowFocused = true; // coming back is not resuming
        Frames(30);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(pause.ActiveInHierarchy);
        host.Input.SetKey(Key.Escape, true);
        Frames(1);
        host.Input.SetKey(Key.Escape, false);
        Frames(2);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(pause.ActiveInHierarchy);

        var player = s.FindComponent<Player>()!;
        player.health = 0;
        player.ChangeHealth(-1);
        host.Input.WindowFocused = false;
        Frames(3);
        Assert.Equal(0.3f, host.Time.TimeScale);
        Assert.False(pause.ActiveInHierarchy);
    }
}

public sealed class PromptTests
{
    [Fact]
    public void Hud_prompts_name_the_key_or_pad_button_of_the_device_used_last_and_follow_a_rebinding()
    {
        using var g = TestWorld.Game(4);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        var swap = s.FindComponent<Player>()!.SwapBtn!.GetComponent<ButtonWidget>()!;
        swap.Object.SetActive(true);
        var seen = new List<string>();
        var ui = new WidgetInput();
        void Use(Action<InputState> touch) { touch(host.Input); ui.Process(s, host.Input); host.Step(1 / 60f); seen.Add(swap.Label); }
        Use(i => i.SetKey(Key.W, true));
        Use(i => i.SetPadButton(PadButton.Start, true));
        Use(i => i.Touches.Add(new TouchPoint(1, System.Numerics.Vector2.One)));
        Assert.Equal(new[] { "Взяти [F]", "Взяти (X)", "Взяти" }, seen); // a finger taps the button: no key to name
        host.Input.Touches.Clear();
        Assert.Null(GameSettings.Of(host).Rebind(host.Input.Actions, GameControls.Swap, Key.G));
        host.Input.SetKey(Key.S, true);
        host.Step(1 / 60f);
        Assert.Equal(("Взяти [G]", Key.G, PadButton.X), (swap.Label, swap.Shortcut, swap.PadShortcut));
    }
}
