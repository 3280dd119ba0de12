/*
 * Checks how key, pad and pointer presses reach widgets: what holds the focus, what a press clicks
 * and which panel may hear it. The widget tests share a small harness holding a host, a widget
 * router and an ordered list of clicked names. A test registers a scene, loads it, hands it to the
 * harness and then feeds in presses. One harness step runs two processed frames, input down and
 * then released, so no press is still held when the next step starts. Two further tests use a bare
 * input state for edges, device tracking and action bindings.
 */
using System.Numerics;

namespace Undercroft.Engine.Tests;

public sealed class FocusTests
{
    /// <summary>Presses of one device: the arrows/Tab/Enter/Escape of a keyboard, or the d-pad, stick, A and B of a pad.</summary>
    public enum Device { Keyboard, Dpad, Stick }

    /// <summary>
    /// Scene has to be set from LoadScene before the first Frame call, because Frame passes it
    /// straight to Ui.Process. The rig drives its own WidgetInput instead of calling Host.Step, so
    /// a test decides exactly when widgets see input.
    /// </summary>
    private sealed class Rig
    {
        public readonly Host Host = new();
        public readonly WidgetInput Ui = new();
        public readonly List<string> Clicks = new();
        public Scene Scene = null!;
        public InputState Input => Host.Input;

        /// <summary>
        /// The name is used twice, as the object name FocusName reads and as the entry a click adds
        /// to Clicks, so names within one scene should differ or the assertions cannot tell buttons
        /// apart. Offsets grow downwards: y = -100 lies above y = 0.
        /// </summary>
        public ButtonWidget Button(Scene s, string name, float x, float y, int order, bool back = false, Key shortcut = Key.None, SceneObject? parent = null)
        {
            var o = parent is null ? s.CreateObject(name) : parent.AddChild(name);
            var b = o.Add(new ButtonWidget { Offset = new Vector2(x, y), Size = new Vector2(120, 40), SortingOrder = order, IsBack = back, Shortcut = shortcut });
            b.Clicked += () => Clicks.Add(name);
            return b;
        }

        /// <summary>
        /// Passing no press still processes two frames, which is how tests let a freshly loaded
        /// scene count as shown before they press anything.
        /// </summary>
        public void Frame(Action<InputState>? press = null)
        {
            press?.Invoke(Input);
            Ui.Process(Scene, Input);
            Input.EndFrame();
            // The first EndFrame has already dropped the press edges, so the Process after this
            // sees only releases. That is where a mouse click lands, since buttons click on
            // release. Without the release, the next press of the same key would be a hold with no
            // new edge.
            Input.ReleaseAll();
            Ui.Process(Scene, Input);
            Input.EndFrame();
        }

        /// <summary>
        /// Key is a device-neutral direction or command that is translated to the device under
        /// test. On a pad only the arrows, Enter and Escape have a meaning: the fallback arms would
        /// turn Tab into B on the d-pad and into a push to the right on the stick.
        /// </summary>
        public void Go(Device d, Key key)
        {
            Frame(i =>
            {
                switch (d)
                {
                    case Device.Keyboard: i.SetKey(key, true); break;
                    case Device.Dpad:
                        i.SetPadButton(key switch
                        {
                            Key.Up => PadButton.DpadUp,
                            Key.Down => PadButton.DpadDown,
                            Key.Left => PadButton.DpadLeft,
                            Key.Right => PadButton.DpadRight,
                            Key.Enter => PadButton.A,
                            _ => PadButton.B,
                        }, true);
                        break;
                    case Device.Stick:
                        // A stick can only point, so confirm and back still go through A and B.
                        // Stick up is +Y, the opposite sense to widget offsets.
                        if (key is Key.Enter) i.SetPadButton(PadButton.A, true);
                        else if (key is Key.Escape) i.SetPadButton(PadButton.B, true);
                        else i.SetPadSticks(key switch { Key.Up => Vector2.UnitY, Key.Down => -Vector2.UnitY, Key.Left => -Vector2.UnitX, _ => Vector2.UnitX }, Vector2.Zero);
                        break;
                }
            });
        }

        /// <summary>
        /// Null when nothing has the focus, so an Assert.Equal on a name fails with a readable
        /// message rather than a null reference.
        /// </summary>
        public string? FocusName => Ui.Focus.Focused?.Object.Name;
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Dpad)]
    [InlineData(Device.Stick)]
    public void Every_device_moves_focus_over_the_top_panel_presses_it_and_backs_out(Device device)
    {
        var rig = new Rig();
        SceneObject pause = null!;
        // The build callback fills pause while LoadScene runs, so the variable is usable only
        // after that call. Orders 202 and 203 act as one panel, since focus moves between them,
        // while the HUD at 20 lies beneath and is covered.
        rig.Host.Scenes.Register(0, "T", s =>
        {
            // A HUD panel beneath, and a pause panel over it: a column with a back button and a row at the bottom.
            rig.Button(s, "hudA", 0, 300, order: 20, shortcut: Key.E);
            rig.Button(s, "hudB", 200, 300, order: 20);
            pause = s.CreateObject("pause");
            rig.Button(s, "resume", 0, -100, order: 202, parent: pause);
            rig.Button(s, "options", 0, 0, order: 202, parent: pause);
            rig.Button(s, "left", -150, 100, order: 203, parent: pause);
            rig.Button(s, "close", 150, 100, order: 203, back: true, parent: pause);
            rig.Button(s, "hidden", 0, 50, order: 202, parent: pause).Object.SetActive(false);
            rig.Button(s, "locked", 0, -50, order: 202, parent: pause).Usable = false;
        });
        rig.Scene = rig.Host.LoadScene(0);

        rig.Frame();
        Assert.Equal("resume", rig.FocusName); // first in reading order that is not the back button
        Assert.True(rig.Input.PanelOpen);
        rig.Go(device, Key.Down);
        Assert.Equal("options", rig.FocusName); // past the locked and the hidden one
        rig.Go(device, Key.Down);
        // The two bottom buttons sit 150 to either side of options, so Down has no nearer choice.
        // The check waits until after Right, which should end on close from either one.
        rig.Go(device, Key.Right);
        Assert.Equal("close", rig.FocusName);
        rig.Go(device, Key.Left);
        Assert.Equal("left", rig.FocusName);
        rig.Go(device, Key.Up);
        Assert.Equal("options", rig.FocusName);
        rig.Go(device, Key.Up);
        rig.Go(device, Key.Up); // nothing farther up: stays
        Assert.Equal("resume", rig.FocusName);

        // Enter clicks the focused button, resume. Escape clicks close because it is marked as the
        // back button, although the focus is still on resume.
        rig.Go(device, Key.Enter);
        rig.Go(device, Key.Escape);
        rig.Frame(i => i.SetKey(Key.E, true)); // the covered HUD's shortcut stays quiet
        Assert.Equal(new[] { "resume", "close" }, rig.Clicks);
        // The widget's own Focused flag must agree with the focus the router reports.
        Assert.True(rig.Ui.Focus.Focused!.Focused);

        // The panel closes: the HUD beneath becomes the panel and its shortcut works again.
        pause.SetActive(false);
        // The HUD buttons were already shown in the first frame, so they do not count as newly
        // appeared and the shortcut works in the very frame the panel above is gone.
        rig.Frame(i => i.SetKey(Key.E, true));
        Assert.Equal("hudA", rig.FocusName);
        Assert.Equal(new[] { "resume", "close", "hudA" }, rig.Clicks);
    }

    [Fact]
    public void Tab_walks_in_reading_order_and_a_confirm_key_never_also_fires_a_shortcut()
    {
        var rig = new Rig();
        rig.Host.Scenes.Register(0, "T", s =>
        {
            // Created out of order on purpose: the expected walk goes by position, a (0,0), b
            // (200,0), c (0,100), not by creation.
            rig.Button(s, "b", 200, 0, order: 10);
            rig.Button(s, "a", 0, 0, order: 10, shortcut: Key.Enter);
            rig.Button(s, "c", 0, 100, order: 10);
            var off = rig.Button(s, "hudOnly", 0, 200, order: 10);
            // A widget that is not focusable is left out of the walk, so Tab from c wraps to a
            // instead of stopping here.
            off.Focusable = false;
        });
        rig.Scene = rig.Host.LoadScene(0);
        rig.Frame();
        var seen = new List<string?> { rig.FocusName };
        for (int i = 0; i < 3; i++) { rig.Go(Device.Keyboard, Key.Tab); seen.Add(rig.FocusName); }
        // Shift and Tab go down in the same frame, and the walk steps backwards: from a it wraps
        // to c, the last entry in seen.
        rig.Frame(i => { i.SetKey(Key.LeftShift, true); i.SetKey(Key.Tab, true); });
        seen.Add(rig.FocusName);
        Assert.Equal(new[] { "a", "b", "c", "a", "c" }, seen);

        rig.Go(Device.Keyboard, Key.Enter); // c pressed; a's Enter shortcut does not fire too
        // Space confirms the focused button just as Enter does, hence the second c.
        rig.Go(Device.Keyboard, Key.Space);
        Assert.Equal(new[] { "c", "c" }, rig.Clicks);
        Assert.False(rig.Input.PanelTookInput); // cleared with the frame
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Dpad)]
    [InlineData(Device.Stick)]
    public void Left_and_right_adjust_a_focused_slider_and_up_and_down_leave_it(Device device)
    {
        var rig = new Rig();
        SliderWidget volume = null!;
        rig.Host.Scenes.Register(0, "T", s =>
        {
            volume = s.CreateObject("volume").Add(new SliderWidget { Offset = new Vector2(0, 0), Size = new Vector2(300, 20), Min = -80, Max = 0 });
            // Sets the start value without raising ValueChanged. The listener is attached only
            // after loading, so heard holds nothing but the steps made by the presses.
            volume.SetWithoutNotify(-40);
            rig.Button(s, "done", 0, 100, order: 0, back: true);
        });
        rig.Scene = rig.Host.LoadScene(0);
        var heard = new List<float>();
        volume.ValueChanged += heard.Add;
        rig.Frame();
        Assert.Equal("volume", rig.FocusName);
        rig.Go(device, Key.Right);
        rig.Go(device, Key.Right);
        rig.Go(device, Key.Left);
        // One press moves the slider by 4, a twentieth of its range of 80: -40 to -36, to -32,
        // then back to -36.
        Assert.Equal(new[] { -36f, -32f, -36f }, heard);
        Assert.Equal("volume", rig.FocusName);
        rig.Go(device, Key.Down);
        Assert.Equal("done", rig.FocusName);
    }

    [Fact]
    public void Pad_buttons_keep_edges_and_the_last_device_follows_what_was_touched()
    {
        var input = new InputState();
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetPadButton(PadButton.Start, true);
        Assert.True(input.GetPadButtonDown(PadButton.Start) && input.GetPadButton(PadButton.Start));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        // Ending the frame clears the down edge but not the held state, so the button reads as
        // held until it is released.
        input.EndFrame();
        Assert.False(input.GetPadButtonDown(PadButton.Start));
        Assert.True(input.GetPadButton(PadButton.Start));
        input.SetMouseButton(0, true);
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        input.SetPadSticks(new Vector2(0.1f, 0), Vector2.Zero); // a resting stick's drift is not the player
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        // The right stick counts as touching the pad too; 0.9 is a real push where 0.1 was
        // ignored.
        input.SetPadSticks(Vector2.Zero, new Vector2(0, 0.9f));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.SetKey(Key.W, true);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetPadButton(PadButton.Start, false);
        Assert.True(input.GetPadButtonUp(PadButton.Start));
        // None stands for no button and must read as not held, so an action without a pad binding
        // cannot fire through it.
        Assert.False(input.GetPadButton(PadButton.None));
    }

    [Fact]
    public void Actions_answer_to_every_input_bound_and_a_colliding_key_is_refused()
    {
        var input = new InputState();
        input.Actions.Define("fire", Key.Space, pad: PadButton.RightTrigger, mouse: 0);
        input.Actions.Define("left", Key.A, Key.Left);
        input.Actions.Define("right", Key.D);
        input.Actions.DefineAxis("Horizontal", "left", "right");

        input.SetMouseButton(0, true);
        Assert.True(input.GetActionDown("fire"));
        // The first EndFrame drops the press edge, ReleaseAll lets the mouse button go, and the
        // second EndFrame drops the release edge. The pad check below therefore starts from a
        // state with nothing held.
        input.EndFrame(); input.ReleaseAll(); input.EndFrame();
        input.SetPadButton(PadButton.RightTrigger, true);
        Assert.True(input.GetAction("fire"));
        // An action name that was not defined reads as false instead of throwing.
        Assert.False(input.GetAction("nothing"));

        // Left is the second key of "left", so this shows that the alternative key drives the axis
        // as the first one would.
        input.SetKey(Key.Left, true);
        Assert.Equal(-1, input.GetAxisRaw("Horizontal"));
        input.SetPadButton(PadButton.DpadRight, true); // the pad adds to the keys: both ways cancel
        Assert.Equal(0, input.GetAxisRaw("Horizontal"));
        // The raw axis is a full step: a stick at 0.8 gives 1, not 0.8.
        input.SetPadSticks(new Vector2(0, 0.8f), Vector2.Zero);
        Assert.Equal(1, input.GetAxisRaw("Vertical")); // not in the map: the fixed keys and the pad

        // A refused rebind returns the name of the action that already holds the key and changes
        // nothing, so "right" keeps D. Null means the rebind was accepted.
        Assert.Equal("left", input.Actions.Rebind("right", Key.Left));
        Assert.Equal(Key.D, input.Actions.Find("right")!.Key);
        Assert.Null(input.Actions.Rebind("right", Key.L));
        Assert.Equal(Key.L, input.Actions.Find("right")!.Key);
        Assert.Null(input.Actions.Rebind("left", Key.Left)); // onto its own second key: it is now its only one
        Assert.Equal(Key.None, input.Actions.Find("left")!.AltKey);
    }

    [Fact]
    public void A_larger_interface_grows_screen_widgets_about_their_anchor_and_clicks_follow()
    {
        var rig = new Rig();
        ButtonWidget corner = null!;
        ImageWidget dim = null!;
        rig.Host.Scenes.Register(0, "T", s =>
        {
            corner = rig.Button(s, "corner", 20, 20, order: 0);
            corner.Anchor = Vector2.Zero;
            corner.Pivot = Vector2.Zero;
            dim = s.CreateObject("dim").Add(new ImageWidget { Size = new Vector2(1288, 728), ScalesWithUi = false });
        });
        rig.Scene = rig.Host.LoadScene(0);
        // Set after the scene is loaded, so the rectangles have to follow the scale in force when
        // they are asked for.
        rig.Host.UiScale = 1.25f;
        rig.Frame(_ => { }); // shown once: a widget answers only presses made after it appeared
        // Offset and size both grow: 20 × 1.25 = 25, 120 × 1.25 = 150 and 40 × 1.25 = 50. The dim
        // image opts out and keeps its size.
        Assert.Equal((new Vector2(25, 25), new Vector2(150, 50)), corner.ReferenceRect());
        Assert.Equal(new Vector2(1288, 728), dim.ReferenceRect().size);

        // A click inside the grown button but outside its laid-out size still lands.
        rig.Frame(i => { i.PointerPosition = new Vector2(160, 70); i.SetMouseButton(0, true); });
        // At (160, 70) the pointer is inside the grown rectangle, which ends at (175, 75), but
        // outside the laid-out one, which ends at (140, 60). This pair of frames adds no press, so
        // the list must still hold a single click.
        rig.Frame(i => i.PointerPosition = new Vector2(160, 70));
        Assert.Equal(new[] { "corner" }, rig.Clicks);
    }

    public enum Press { Confirm, Back, PadA, Shortcut, Tap }

    /// <summary>
    /// A panel that opens while a press comes in (the press that opened it, or one made as it
    /// appeared) does nothing with that press; it covers what lies beneath at once, and the next
    /// press acts on it as usual. Every way a press reaches a panel is held to this.
    /// </summary>
    [Theory]
    [InlineData(Press.Confirm, "ok")]
    [InlineData(Press.Back, "back")]
    [InlineData(Press.PadA, "ok")]
    [InlineData(Press.Shortcut, "ok")]
    [InlineData(Press.Tap, "ok")]
    public void A_panel_that_has_just_opened_answers_only_presses_made_after_it_is_shown(Press press, string answers)
    {
        var rig = new Rig();
        SceneObject panel = null!;
        ButtonWidget ok = null!;
        rig.Host.Scenes.Register(0, "T", s =>
        {
            // Shares Enter with the confirm press, so a panel that failed to cover it would show
            // up as a "beneath" click.
            rig.Button(s, "beneath", 0, 0, order: 0, shortcut: Key.Enter);
            panel = s.CreateObject("panel");
            ok = rig.Button(s, "ok", 0, 100, order: 50, shortcut: Key.K, parent: panel);
            rig.Button(s, "back", 0, 200, order: 50, back: true, parent: panel);
            panel.SetActive(false);
        });
        rig.Scene = rig.Host.LoadScene(0);
        rig.Frame();
        // Runs the same press both times; only whether the panel had been shown before decides if
        // it clicks.
        void Make() => rig.Frame(i =>
        {
            switch (press)
            {
                case Press.Confirm: i.SetKey(Key.Enter, true); break;
                case Press.Back: i.SetKey(Key.Escape, true); break;
                case Press.PadA: i.SetPadButton(PadButton.A, true); break;
                case Press.Shortcut: i.SetKey(Key.K, true); break;
                default:
                    // Press and release fall inside one frame, so the tap depends on both edges
                    // being kept until the frame ends. The position is read from ok itself, 100
                    // below the covered button.
                    var (tl, size) = ok.ReferenceRect();
                    i.PointerPosition = tl + size / 2;
                    i.SetMouseButton(0, true);
                    i.SetMouseButton(0, false);
                    break;
            }
        });

        panel.SetActive(true); // opened by a frame step, after this frame's widgets had their input
        // The first Process inside this call is the first to see the panel, in the same frame as
        // the press, so the press is swallowed. By the time the call returns the panel counts as
        // shown.
        Make();
        Assert.Empty(rig.Clicks);
        Assert.Equal("ok", rig.FocusName); // it has the focus, and what lies beneath stays covered
        Make();
        Assert.Equal(new[] { answers }, rig.Clicks);
    }
}
