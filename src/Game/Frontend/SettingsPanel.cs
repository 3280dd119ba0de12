namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>
/// The settings panel: language, fullscreen, screen shake, interface size, a button per action to
/// move it to another key, and reset to defaults. Every change is saved at once. A key another
/// action holds is refused with a message naming that action. In a game of two a switch shows
/// either player's device and the bindings it answers to (the pads share one set of buttons).
/// </summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? panel;
    public ButtonWidget? languageButton, fullscreenButton, shakeButton, numbersButton;
    public SliderWidget? scaleSlider;
    public TextLabel? scaleLabel, message, title;
    public ButtonWidget? resetButton, backButton;
    /// <summary>Which player's device and bindings the list shows (a game of two only).</summary>
    public ButtonWidget? seatButton;
    public List<ButtonWidget> bindingButtons = new();
    public List<string> bindingActions = new();
    /// <summary>Keys the desktop keeps for itself (fullscreen, screenshot).</summary>
    public Key[] reserved = { Key.F11, Key.F12 };

    [NotCopied] private string? capturing;
    [NotCopied] private long captureFrame;
    [NotCopied] private bool shownForPad;
    [NotCopied] private int shownSeat;
    [NotCopied] private SeatDevice shownDevice;

    public bool IsOpen => panel is not null && panel.ActiveSelf;
    /// <summary>The action waiting for its new key, or null.</summary>
    public string? Capturing => capturing;

    private GameSettings Settings => GameSettings.Of(Host);
    /// <summary>The device of the player whose bindings are shown; in a game of one its keys, mouse and first pad.</summary>
    private SeatDevice Shown => Seats.Of(Host) is var seats && seats.Taken ? seats[shownSeat] : seats[0];

    /// <summary>A pad's bindings: a player on a pad alone, or on the shared devices the pad was used last.</summary>
    private bool ForPad => Shown is var d && (d.PadOnly || (d.HasPad && Input.LastDevice == InputDevice.Gamepad));

    /// <summary>The pad a rebinding listens to: the shown player's.</summary>
    private PadState CapturePad => Input.Pad(Math.Max(0, Shown.Pad));

    /// <summary>Shows the other player's device and bindings.</summary>
    public void SwitchSeat()
    {
        StopCapture();
        shownSeat = Seats.Of(Host).Taken ? 1 - shownSeat : 0;
        Refresh();
    }

    public void Open()
    {
        if (panel is null) return;
        if (message is not null) message.Text = "";
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        StopCapture();
        panel?.SetActive(false);
    }

    public void ToggleLanguage()
    {
        var s = Settings;
        s.Language = s.Language == "uk" ? "en" : "uk";
        Texts.Language = s.Language;
        s.Save();
        Refresh();
    }

    public void ToggleFullscreen()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        Settings.Save();
        Refresh();
    }

    public void ToggleNumbers()
    {
        Settings.DamageNumbers = !Settings.DamageNumbers;
        ApplyNumbers();
        Settings.Save();
        Refresh();
    }

    /// <summary>The scene's hit feedback (a level's) follows the switch at once.</summary>
    private void ApplyNumbers()
    {
        if (FindComponent<HitFeedback>() is { } feedback) feedback.showNumbers = Settings.DamageNumbers;
    }

    public void ToggleShake()
    {
        Settings.ScreenShake = !Settings.ScreenShake;
        Settings.Save();
        Refresh();
    }

    public void SetUiScale(float v)
    {
        Settings.UiScale = Math.Clamp(v, GameSettings.MinUiScale, GameSettings.MaxUiScale);
        Host.UiScale = Settings.UiScale;
        Settings.Save();
        Refresh();
    }

    public void ResetToDefaults()
    {
        StopCapture();
        var s = Settings;
        s.ResetToDefaults();
        s.ApplyTo(Host);
        ApplyNumbers();
        s.Save();
        Refresh();
        if (message is not null) message.Text = Texts["settings.was_reset"];
    }

    public void BeginRebind(string action)
    {
        capturing = action;
        captureFrame = Host.Frames;
        Input.KeyCapture = true;
        if (message is not null)
            message.Text = Texts.Format(GameControls.PadFixed(action) ? "settings.press_key" : "settings.press_key_or_pad", Texts["action." + action]);
        Refresh();
    }

    protected override void OnFrame()
    {
        // The bindings shown are those of the device used last.
        if (IsOpen && (ForPad != shownForPad || Shown != shownDevice)) Refresh();
        // The press that chose the action is not its new key.
        if (capturing is null || Host.Frames <= captureFrame) return;
        if (CapturePad.Down(PadButton.B)) { StopCapture(); Refresh(); return; }
        var action = capturing;
        var pad = CapturePad.FirstDown();
        if (!GameControls.PadReserved(pad) && !GameControls.PadFixed(action))
        {
            StopCapture();
            Done(action, Settings.RebindPad(Input.Actions, action, pad), GameControls.PadName(pad), "settings.pad_taken");
            return;
        }
        var key = Input.FirstKeyDown();
        if (key == Key.None || Array.IndexOf(reserved, key) >= 0) return;
        StopCapture();
        if (key == Key.Escape) { if (message is not null) message.Text = ""; Refresh(); return; }
        Done(action, Settings.Rebind(Input.Actions, action, key), GameControls.KeyName(key), "settings.key_taken");
    }

    /// <summary>Says how a capture ended: the action's new key or button, or the action that holds it.</summary>
    private void Done(string action, string? holder, string name, string takenText)
    {
        if (message is not null)
            message.Text = holder is null
                ? Texts.Format("settings.key_set", Texts["action." + action], name)
                : Texts.Format(takenText, name, Texts["action." + holder]);
        Refresh();
    }

    protected override void OnDisabled() => StopCapture();

    private void StopCapture()
    {
        if (capturing is null) return;
        capturing = null;
        if (Host is { } h) h.Input.KeyCapture = false;
    }

    /// <summary>Writes every control's label from the settings and the current bindings.</summary>
    public void Refresh()
    {
        var s = Settings;
        string OnOff(bool on) => Texts[on ? "settings.on" : "settings.off"];
        // Labels are rewritten too, so a language switch shows at once.
        if (title is not null) title.Text = Texts["settings.title"];
        if (resetButton is not null) resetButton.Label = Texts["settings.reset"];
        if (backButton is not null) backButton.Label = Texts["settings.back"];
        if (languageButton is not null) languageButton.Label = Texts.Format("settings.language", Texts["settings.language." + s.Language]);
        if (fullscreenButton is not null) fullscreenButton.Label = Texts.Format("settings.fullscreen", OnOff(s.Fullscreen));
        if (shakeButton is not null) shakeButton.Label = Texts.Format("settings.shake", OnOff(s.ScreenShake));
        if (numbersButton is not null) numbersButton.Label = Texts.Format("settings.numbers", OnOff(s.DamageNumbers));
        scaleSlider?.SetWithoutNotify(s.UiScale);
        if (scaleLabel is not null) scaleLabel.Text = Texts.Format("settings.ui_scale", s.UiScale * 100f);
        shownForPad = ForPad;
        shownDevice = Shown;
        if (seatButton is not null)
        {
            var seats = Seats.Of(Host);
            if (!seats.Taken) shownSeat = 0;
            seatButton.Object.SetActive(seats.Taken);
            seatButton.Label = Texts.Format("settings.seat", Texts[shownSeat == 0 ? "hud.p1" : "hud.p2"], Seats.Name(Texts, shownDevice),
                Texts[shownSeat == 0 ? "hud.p2" : "hud.p1"]);
        }
        for (int i = 0; i < bindingButtons.Count && i < bindingActions.Count; i++)
        {
            var action = bindingActions[i];
            var b = Input.Actions.Find(action);
            var key = b?.Key ?? Key.None;
            var pad = b?.Pad ?? PadButton.None;
            // An action on the mouse alone (fire) names the mouse button until a key is given; aiming on a pad is the right stick.
            var name = shownForPad
                ? pad == PadButton.None && GameControls.AimsWithStick(action) ? Texts["settings.right_stick"] : GameControls.PadName(pad)
                : key == Key.None && b?.MouseButton == 0 ? Texts["settings.mouse_left"] : GameControls.KeyName(key);
            bindingButtons[i].Label = action == capturing ? "…" : Texts.Format("settings.binding", Texts["action." + action], name);
        }
    }
}
