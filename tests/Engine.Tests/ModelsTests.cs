/*
 * Exercises the engine's models without a window or sound device: animation graphs, sliders and
 * other widgets, sound sources and mixer, camera mapping, on-screen sticks and particles. Tests
 * that need a scene usually build one through a shared helper and keep the created components in
 * captured locals. Time moves only when a test runs the host for a number of fixed 1/60 s frames,
 * so durations are checked by counting frames. Widget tests instead set the input state by hand
 * and call the widget router once per simulated frame.
 */
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Engine.Tests;

/// <summary>The backend-free models the desktop program draws: animation, audio, widgets, camera.</summary>
public class ModelsTests
{
    /// <summary>
    /// Frame counts below turn into seconds through this: 30 frames are 0.5 s.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Receives a clip event, which finds its method by name. It sits on the same object as the
    /// controller, and it stores the time of each call so a test can check both how often and when
    /// the event fired.
    /// </summary>
    private sealed class EventSink : Component
    {
        public readonly List<double> Swings = new();
        public void Swing() => Swings.Add(Time.Elapsed);
    }

    /// <summary>
    /// LoadScene runs the build callback before it returns, so locals that the callback assigns are
    /// ready when this method is done. The null! initialisers in the tests rely on that.
    /// </summary>
    private static (Host host, Scene scene) NewScene(Action<Scene> build)
    {
        var host = new Host();
        host.Scenes.Register(0, "T", build);
        return (host, host.LoadScene(0));
    }

    [Fact]
    public void A_trigger_enters_a_state_whose_clip_event_fires_once_at_its_time()
    {
        AnimationController anim = null!;
        EventSink sink = null!;
        NewScene(s =>
        {
            var o = s.CreateObject("Hero");
            sink = o.AddComponent<EventSink>();
            var graph = new AnimationGraph()
                .State("Idle", new AnimationClip("idle", 1f))
                .State("Attack", new AnimationClip("attack", 0.5f, loop: false).WithEvent(0.25f, nameof(EventSink.Swing)))
                .Go("Idle", "Attack", Condition.Trigger("Attack"))
                .After("Attack", "Idle");
            anim = o.Add(new AnimationController { Graph = graph });
        });

        var h = anim.Host;
        // Idle has a way out only through the trigger, so running without setting it must change
        // nothing.
        h.Run(10, Dt);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Empty(sink.Swings);

        anim.SetTrigger("Attack");
        double setAt = h.Time.Elapsed;
        h.Run(10, Dt); // 0.167 s into the clip: not yet
        Assert.Equal("Attack", anim.CurrentState);
        // Taking the transition uses the trigger up; left set, it would send Idle back into Attack
        // after the clip ends.
        Assert.False(anim.IsTriggerSet("Attack"));
        Assert.Empty(sink.Swings);

        h.Run(20, Dt); // past 0.25 s, still inside the clip
        var swing = Assert.Single(sink.Swings);
        // Events fire on frame boundaries, so the call may come a little late but not early:
        // between 0.25 s and about 0.283 s after the trigger was set.
        Assert.InRange(swing - setAt, 0.25, 0.25 + 2 * Dt);

        h.Run(30, Dt); // the clip ended and fell back to Idle without firing again
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Single(sink.Swings);
    }

    [Fact]
    public void Clip_event_without_a_receiving_method_is_reported()
    {
        AnimationController anim = null!;
        var (host, _) = NewScene(s =>
        {
            // The event sits at time 0, so it is due as soon as the state plays and two frames are
            // enough to reach it.
            var graph = new AnimationGraph().State("A", new AnimationClip("a", 0.1f).WithEvent(0f, "NoSuchMethod"));
            anim = s.CreateObject("o").Add(new AnimationController { Graph = graph });
        });
        Assert.Throws<MissingRoutineException>(() => host.Run(2, Dt));
        // Asking for a state the graph does not have is an argument error at the call itself, not
        // something that waits for the next frame.
        Assert.Throws<ArgumentException>(() => anim.Play("Missing"));
    }

    [Fact]
    public void A_bool_switches_states_both_ways_and_frames_and_tracks_follow()
    {
        // Each picture is a separate object and the checks use Assert.Same, so identical white
        // pixels cannot hide a wrong frame.
        var idle = Picture.Solid("idle", 1, 1, Rgba.White);
        var walkA = Picture.Solid("walkA", 1, 1, Rgba.White);
        var walkB = Picture.Solid("walkB", 1, 1, Rgba.White);
        AnimationController anim = null!;
        SpriteView view = null!;
        SceneObject look = null!;
        var (host, _) = NewScene(s =>
        {
            var o = s.CreateObject("Hero");
            look = o.AddChild("Look");
            view = look.Add(new SpriteView());
            var graph = new AnimationGraph()
                .State("Idle", new AnimationClip("idle", 1f).WithFrames(idle))
                .State("Walk", new AnimationClip("walk", 0.5f)
                {
                    Offset = t => new Vector2(0, t),
                    Color = t => new Rgba(1, 0, 0, 1),
                }.WithFrames(walkA, walkB))
                .Go("Idle", "Walk", Condition.IsTrue("Moving"))
                .Go("Walk", "Idle", Condition.IsFalse("Moving"));
            // Look names the child that carries the sprite. Frames, offset and colour are applied
            // there, while the controller lives on the parent.
            anim = o.Add(new AnimationController { Graph = graph, Look = look });
        });
        host.Run(3, Dt);
        Assert.Same(idle, view.Picture);

        anim.SetBool("Moving", true);
        host.Run(3, Dt);
        Assert.Equal("Walk", anim.CurrentState);
        Assert.Same(walkA, view.Picture);
        Assert.Equal(new Rgba(1, 0, 0, 1), view.Color);
        Assert.True(look.LocalPosition.Y > 0);
        // With the 3 frames above this makes 18, or 0.3 s. Two pictures share the 0.5 s clip, 0.25
        // s each, so the second one is due.
        host.Run(15, Dt); // past half of the 0.5 s clip: the second frame
        Assert.Same(walkB, view.Picture);
        Assert.Equal(0f, anim.Object.LocalPosition.Y); // tracks move the look, never the object itself

        anim.SetBool("Moving", false);
        host.Run(2, Dt);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Same(idle, view.Picture);
    }

    // A controller works out its state's clip and ways out once, not by name each frame: what it
    // worked out must follow a graph changed after it started and a look whose sprite was replaced.
    [Fact]
    public void A_running_controller_follows_its_graph_and_its_look_as_they_change()
    {
        var a = Picture.Solid("a", 1, 1, Rgba.White);
        var a2 = Picture.Solid("a2", 1, 1, Rgba.White);
        var b = Picture.Solid("b", 1, 1, Rgba.White);
        var graph = new AnimationGraph()
            .State("A", new AnimationClip("a", 1f).WithFrames(a))
            .State("B", new AnimationClip("b", 1f).WithFrames(b));
        AnimationController anim = null!;
        SceneObject look = null!;
        var (host, scene) = NewScene(s =>
        {
            var o = s.CreateObject("o");
            look = o.AddChild("Look");
            look.Add(new SpriteView());
            anim = o.Add(new AnimationController { Graph = graph, Look = look });
        });
        host.Run(2, Dt);
        Assert.Same(a, look.GetComponent<SpriteView>()!.Picture);

        // Adding a state under an existing name replaces its clip, and the controller already
        // playing that state must pick up the new picture on the next frame.
        graph.State("A", new AnimationClip("a2", 1f).WithFrames(a2)); // the state's clip replaced
        host.Run(1, Dt);
        Assert.Same(a2, look.GetComponent<SpriteView>()!.Picture);

        // The graph is changed while the controller runs in A, so its known ways out have to be
        // refreshed for this transition to be seen.
        graph.Go("A", "B", Condition.IsTrue("go")); // a way out added
        anim.SetBool("go", true);
        host.Run(1, Dt);
        Assert.Equal("B", anim.CurrentState);

        // One frame runs with no sprite on the look at all, which the controller has to survive.
        // The sprite added after it must be found and given the picture of the current state, B.
        scene.DestroyComponent(look.GetComponent<SpriteView>()!);
        host.Run(1, Dt);
        var fresh = look.Add(new SpriteView());
        host.Run(1, Dt);
        Assert.Same(b, fresh.Picture);

        // The state name stays B but the clip now shows picture a. A controller that compared only
        // state names would go on showing b.
        anim.Graph = new AnimationGraph().State("B", new AnimationClip("b", 1f).WithFrames(a)); // another graph, same state name
        host.Run(1, Dt);
        Assert.Same(a, fresh.Picture);
    }

    [Theory]
    [InlineData(ConditionKind.IntEquals, 3, 3, true)]
    [InlineData(ConditionKind.IntEquals, 2, 3, false)]
    [InlineData(ConditionKind.IntGreater, 4, 3, true)]
    [InlineData(ConditionKind.IntLess, 3, 3, false)]
    [InlineData(ConditionKind.FloatGreater, 0.6f, 0.5f, true)]
    [InlineData(ConditionKind.FloatLess, 0.6f, 0.5f, false)]
    public void Int_and_float_conditions_gate_a_transition(ConditionKind kind, float set, float threshold, bool moves)
    {
        AnimationController anim = null!;
        var (host, _) = NewScene(s =>
        {
            // B has no way out, so once the condition has held the state stays there and the check
            // does not depend on the exact frame. The comparisons are strict: IntLess with 3
            // against 3 does not move.
            var graph = new AnimationGraph().State("A", new AnimationClip("a", 1f)).State("B", new AnimationClip("b", 1f))
                .Go("A", "B", new Condition(kind, "p", threshold));
            anim = s.CreateObject("o").Add(new AnimationController { Graph = graph });
        });
        // The parameter is stored through the setter that matches the condition's type. The theory
        // passes both kinds as float, so whole numbers are cast back for SetInt.
        if (kind is ConditionKind.FloatGreater or ConditionKind.FloatLess) anim.SetFloat("p", set);
        else anim.SetInt("p", (int)set);
        host.Run(2, Dt);
        Assert.Equal(moves ? "B" : "A", anim.CurrentState);
    }

    [Fact]
    public void Slider_raises_value_changed_once_per_real_change_and_clamps()
    {
        var (host, scene) = NewScene(_ => { });
        var slider = scene.CreateObject("s").Add(new SliderWidget { Min = 0, Max = 10, Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(200, 20) });
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;

        slider.Value = 4;
        slider.Value = 4;          // no change, no event
        // The event carries the value after clamping, so listeners hear 10 and not 25.
        slider.Value = 25;         // clamps to Max
        slider.SetWithoutNotify(1); // silent
        // The position is measured in pixels along the 200 wide track: 150 / 200 × 10 = 7.5.
        slider.DragTo(150);        // three quarters along
        Assert.Equal(new[] { 4f, 10f, 7.5f }, seen);

        // The same change through a mouse drag routed by the widget input.
        var ui = new WidgetInput();
        ui.Process(scene, host.Input); // shown once: a widget answers only presses made after it appeared
        // The slider's left edge is at 0, so 50 of 200 pixels gives 2.5.
        host.Input.PointerPosition = new Vector2(50, 10);
        host.Input.SetMouseButton(0, true);
        ui.Process(scene, host.Input);
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.True(host.Input.PointerOverWidget);
        // The pointer is now outside the 200 pixel track with the button still held. The slider
        // keeps the drag it began and stops at Max.
        host.Input.PointerPosition = new Vector2(400, 10); // dragged far past the end
        ui.Process(scene, host.Input);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(new[] { 4f, 10f, 7.5f, 2.5f, 10f }, seen);
    }

    /// <summary>
    /// NaN has its own row because an ordinary clamp lets it through: comparisons with NaN are
    /// false, so neither bound applies. It has to end up as 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_in_zero_to_one(float set, float expected)
    {
        var img = new ImageWidget { Filled = true, FillAmount = set };
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_convert_to_linear_and_back(float db, float linear)
    {
        // The conversion is 10^(dB / 20), so -20 gives 0.1 and -6.0206 gives 0.5. The way back
        // uses the inverse, 20 × log10, and allows one decimal less because the inputs are
        // rounded.
        Assert.Equal(linear, Decibels.ToLinear(db), 3);
        Assert.Equal(db, Decibels.FromLinear(linear), 2);
    }

    [Fact]
    public void Silence_is_minus_eighty_and_the_mixer_multiplies_down_the_groups()
    {
        // The formula alone would give 0.0001 at -80 dB. The floor is treated as true silence,
        // exactly 0, and 0 maps back to -80 instead of minus infinity.
        Assert.Equal(0f, Decibels.ToLinear(-80f));
        Assert.Equal(-80f, Decibels.FromLinear(0f));
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("MasterVolume", -6.0206f));
        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        // An unknown parameter name is reported by the return value, without an exception.
        Assert.False(mixer.SetFloat("Nope", 0));
        // Master and Music each stand at half, so Music comes out at 0.5 × 0.5 = 0.25. Sfx has not
        // been touched and carries only the master's half.
        Assert.Equal(0.25f, mixer.LinearVolume(mixer.Music), 3);
        Assert.Equal(0.5f, mixer.LinearVolume(mixer.Sfx), 3);
        mixer.SetFloat("SfxVolume", -200); // clamps to silence
        Assert.True(mixer.GetFloat("SfxVolume", out var db));
        Assert.Equal(-80f, db);
        Assert.Equal(0f, mixer.LinearVolume(mixer.Sfx));
    }

    [Fact]
    public void Sound_source_reports_playing_for_the_clip_length_without_a_device()
    {
        SoundSource src = null!;
        var (host, scene) = NewScene(s => src = s.CreateObject("speaker").Add(new SoundSource()));
        // A new host starts with the silent device, so IsPlaying cannot come from real playback
        // and has to follow the frames that are run.
        Assert.Same(SilentAudio.Instance, host.Audio);
        var clip = new SoundClip("beep", new float[11025], 22050); // 0.5 s
        host.Run(2, Dt);
        Assert.False(src.IsPlaying);

        src.PlayOneShot(clip);
        Assert.True(src.IsPlaying);
        // Together with the 6 frames below this brackets the clip's end: 27 frames are 0.45 s and
        // 33 are 0.55 s.
        host.Run(27, Dt); // 0.45 s
        Assert.True(src.IsPlaying);
        host.Run(6, Dt);  // 0.55 s
        Assert.False(src.IsPlaying);

        src.Clip = clip; src.Loop = true;
        src.Play();
        // Two seconds, four times the length of the clip, so a source that ignored Loop would have
        // stopped long before.
        host.Run(120, Dt);
        Assert.True(src.IsPlaying); // a loop plays until stopped
        src.Stop();
        Assert.False(src.IsPlaying);

        // A copy of a playing source starts silent and still works.
        src.Play();
        // The source is looping and playing when it is copied. Its settings may carry over, but a
        // running voice belongs to the original, so the copy has to be started by itself.
        var copy = scene.Instantiate(src.Object).GetComponent<SoundSource>()!;
        Assert.False(copy.IsPlaying);
        copy.PlayOneShot(clip);
        Assert.True(copy.IsPlaying);
    }

    /// <summary>
    /// Stands in for a sound card and logs the volume a voice starts with and each later change.
    /// Stop and Update do nothing, since only volumes are checked.
    /// </summary>
    private sealed class RecordingAudio : IAudioDevice
    {
        public readonly List<(int voice, float volume)> Volumes = new();
        private int next;
        /// <summary>
        /// Voice numbers start at 1 because the counter is raised before it is used.
        /// </summary>
        public int Play(SoundClip clip, in VoiceParams voice) { Volumes.Add((++next, voice.Volume)); return next; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) => Volumes.Add((voice, volume));
        public void Update(float dt) { }
    }

    [Fact]
    public void A_mixer_change_reaches_a_voice_already_playing()
    {
        SoundSource src = null!;
        var (host, _) = NewScene(s => src = s.CreateObject("music").Add(new SoundSource { Loop = true }));
        var audio = new RecordingAudio();
        // The device is swapped in before Play, so the voice is started on the recorder and not on
        // the silent default.
        host.Audio = audio;
        src.Group = host.Mixer.Music;
        src.Clip = new SoundClip("song", new float[2205], 22050);
        src.Play();
        host.Run(1, Dt);
        host.Mixer.SetFloat("MusicVolume", -80);
        host.Run(1, Dt);
        // Exactly two entries: the start at full volume and one change to silence. The frame run
        // before the mixer moved must add nothing, so a volume is sent only when it differs.
        Assert.Equal(new[] { (1, 1f), (1, 0f) }, audio.Volumes);
    }

    /// <summary>
    /// The view is 1280 by 720 with its centre at (640, 360), and a unit covers 720 / (2 × size)
    /// pixels. Screen y runs down and world y up. In the fourth row, (0 - 640) / 40 + 2 = -14 and
    /// (360 - 720) / 40 - 1 = -10.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 640f, 360f, 0f, 0f)]
    [InlineData(5f, 0f, 0f, 712f, 360f, 1f, 0f)]     // 72 pixels per unit at size 5
    [InlineData(5f, 0f, 0f, 640f, 0f, 0f, 5f)]       // top edge is +size
    [InlineData(9f, 2f, -1f, 0f, 720f, -14f, -10f)]
    [InlineData(9f, 2f, -1f, 680f, 320f, 3f, 0f)]    // 40 pixels per unit at size 9
    public void Screen_to_world_follows_the_orthographic_size_and_camera_position(float size, float cx, float cy, float sx, float sy, float wx, float wy)
    {
        CameraView cam = null!;
        NewScene(s => { cam = s.CreateObject("cam", new Vector3(cx, cy, 0)).Add(new CameraView { OrthographicSize = size }); });
        var w = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, w.X, 3);
        Assert.Equal(wy, w.Y, 3);
        // Mapping the result back must return the starting pixel. The size is passed explicitly
        // here, and it has to match the one ScreenToWorld works with for the round trip to close.
        var back = cam.WorldToScreen(w, 1280, 720);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }

    [Fact]
    public void A_stick_gives_values_from_a_drag_that_starts_inside_it()
    {
        Stick stick = null!;
        var (host, scene) = NewScene(s =>
        {
            stick = s.CreateObject("move").Add(new Stick { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(100, 400), Size = new Vector2(200, 200), Radius = 80 });
        });
        var c = stick.Center;
        // Offset plus half the size, 100 + 100 and 400 + 100, since anchor and pivot are both the
        // top left corner.
        Assert.Equal(new Vector2(200, 500), c);

        // Direct model: right and up by half the radius; beyond the radius it saturates at length 1.
        stick.Drag(c, c + new Vector2(40, -40));
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0.5f, stick.Vertical, 3);
        stick.Drag(c, c + new Vector2(0, 400));
        Assert.Equal(-1f, stick.Vertical, 3);
        // Four pixels are 0.05 of the radius, small enough to read as exactly zero instead of a
        // faint drift.
        stick.Drag(c, c + new Vector2(4, 0)); // inside the dead zone
        Assert.Equal(Vector2.Zero, stick.Value);
        stick.Release();

        var ui = new WidgetInput();
        var input = host.Input;
        // A press outside the stick that slides over it never takes it.
        input.PointerPosition = new Vector2(700, 300); input.SetMouseButton(0, true);
        // This is also the first time the router sees the stick, so the later press inside counts
        // as made after it appeared.
        ui.Process(scene, input);
        // Still the same held press, now well inside the stick. Had the stick taken it, the value
        // would be full right.
        input.PointerPosition = c + new Vector2(80, 0);
        ui.Process(scene, input);
        Assert.Equal(Vector2.Zero, stick.Value);
        input.SetMouseButton(0, false); ui.Process(scene, input);

        // A press inside, dragged left: full left; let go: centred.
        input.PointerPosition = c; input.SetMouseButton(0, true);
        ui.Process(scene, input);
        // 120 pixels are more than the radius of 80, so the value stops at -1 while the drag
        // continues.
        input.PointerPosition = c + new Vector2(-120, 0);
        ui.Process(scene, input);
        Assert.Equal(-1f, stick.Horizontal, 3);
        Assert.True(stick.Dragging);
        Assert.True(input.PointerOverWidget);
        input.SetMouseButton(0, false);
        ui.Process(scene, input);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(stick.Dragging);
    }

    [Fact]
    public void Two_fingers_hold_two_sticks_and_a_pad_drives_the_rest()
    {
        Stick move = null!, aim = null!;
        var (host, scene) = NewScene(s =>
        {
            move = s.CreateObject("move").Add(new Stick { Anchor = new Vector2(0, 1), Pivot = new Vector2(0, 1), Size = new Vector2(160, 160) });
            aim = s.CreateObject("aim").Add(new Stick { Anchor = new Vector2(1, 1), Pivot = new Vector2(1, 1), Size = new Vector2(160, 160) });
        });
        var ui = new WidgetInput();
        var input = host.Input;
        ui.Process(scene, input); // shown once: a widget answers only presses made after it appeared
        // The first number identifies the finger. The router ties a finger to the stick it landed
        // on, so the numbers must stay the same from frame to frame.
        input.Touches.Add(new TouchPoint(3, move.Center));
        input.Touches.Add(new TouchPoint(7, aim.Center));
        ui.Process(scene, input);
        // The list describes the touches of the current frame only, so it is emptied and filled
        // again with the same finger numbers at new positions.
        input.Touches.Clear();
        input.Touches.Add(new TouchPoint(3, move.Center + new Vector2(0, -80)));
        input.Touches.Add(new TouchPoint(7, aim.Center + new Vector2(80, 0)));
        ui.Process(scene, input);
        Assert.Equal(new Vector2(0, 1), move.Value);
        Assert.Equal(new Vector2(1, 0), aim.Value);

        // Finger 7 lifts; a pad appears: its right stick now aims, while finger 3 still moves.
        input.Touches.RemoveAt(1);
        input.GamepadPresent = true;
        // Points left while finger 3 holds the stick up, so the value below shows which of the two
        // was used.
        input.LeftStick = new Vector2(-1, 0);
        input.RightStick = new Vector2(0, -0.8f);
        ui.Process(scene, input);
        // DrivenBy says which pad stick is assigned, even while a finger overrides it.
        Assert.Equal(PadStick.Left, move.DrivenBy);
        Assert.Equal(PadStick.Right, aim.DrivenBy);
        Assert.Equal(new Vector2(0, 1), move.Value); // the finger wins over the pad
        // The pad's y already points up, so it passes through without the flip that screen
        // positions need.
        Assert.Equal(-0.8f, aim.Vertical, 3);
    }

    [Fact]
    public void Buttons_click_on_release_inside_and_never_when_unusable()
    {
        ButtonWidget ok = null!, locked = null!;
        var (host, scene) = NewScene(s =>
        {
            ok = s.CreateObject("ok").Add(new ButtonWidget { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(100, 40), Shortcut = Key.E });
            locked = s.CreateObject("locked").Add(new ButtonWidget { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(0, 100), Size = new Vector2(100, 40), Usable = false });
        });
        int okClicks = 0, lockedClicks = 0;
        ok.Clicked += () => okClicks++;
        locked.Clicked += () => lockedClicks++;
        var ui = new WidgetInput();
        var input = host.Input;
        ui.Process(scene, input); // shown once: a widget answers only presses made after it appeared

        // Press and release are processed as two separate frames, each closed by EndFrame, so the
        // press edge is gone when the release is handled.
        void Tap(Vector2 down, Vector2 up)
        {
            input.PointerPosition = down; input.SetMouseButton(0, true); ui.Process(scene, input); input.EndFrame();
            input.PointerPosition = up; input.SetMouseButton(0, false); ui.Process(scene, input); input.EndFrame();
        }

        Tap(new Vector2(50, 20), new Vector2(50, 20));
        Tap(new Vector2(50, 20), new Vector2(300, 300)); // slid off before letting go
        // This point is inside the locked button, so only its Usable flag keeps it from clicking.
        Tap(new Vector2(50, 120), new Vector2(50, 120));
        input.SetKey(Key.E, true); ui.Process(scene, input); input.EndFrame();
        // One click comes from the first tap and one from the shortcut; the slide-off adds none.
        Assert.Equal(2, okClicks);
        Assert.Equal(0, lockedClicks);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 640f, 360f, 100f, 30f, 590f, 345f)]
    [InlineData(0f, 0f, 10f, 10f, 100f, 30f, 10f, 10f)]
    [InlineData(1f, 1f, -20f, -20f, 100f, 30f, 1160f, 670f)]
    public void Screen_widgets_sit_at_anchor_plus_offset_minus_pivot(float anchor, float pivot, float ox, float oy, float w, float h, float left, float top)
    {
        // The centred row uses a zero offset in place of its ox and oy: 640 - 100 / 2 = 590 and
        // 360 - 30 / 2 = 345. In the last row the negative offset pulls in from the bottom right
        // corner: 1280 - 20 - 100 = 1160 and 720 - 20 - 30 = 670.
        var label = new TextLabel { Anchor = new Vector2(anchor), Pivot = new Vector2(pivot), Offset = new Vector2(anchor == 0.5f ? 0 : ox, anchor == 0.5f ? 0 : oy), Size = new Vector2(w, h) };
        var (tl, size) = label.ReferenceRect();
        Assert.Equal(new Vector2(left, top), tl);
        Assert.Equal(new Vector2(w, h), size);
    }

    [Fact]
    public void Particles_burst_count_down_and_loop_only_while_switched_on()
    {
        Particles fx = null!;
        var (host, _) = NewScene(s => fx = s.CreateObject("fx").Add(new Particles { Burst = 20, Lifetime = 0.5f }));
        // The burst happens without a call to Play, so the 20 particles are there after the first
        // frame. The 40 frames that follow last 0.67 s, longer than the 0.5 s lifetime.
        host.Run(1, Dt);
        Assert.Equal(20, fx.ParticleCount);
        host.Run(40, Dt);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);

        fx.Looping = true; fx.Rate = 60;
        // A full second is twice the lifetime, so births and deaths have evened out at about 60 ×
        // 0.5 = 30.
        host.Run(60, Dt);
        Assert.InRange(fx.ParticleCount, 20, 31); // about rate × lifetime alive at once
        Assert.True(fx.IsAlive);
        // Stop ends the supply but leaves living particles to age out, which takes at most 0.5 s,
        // so 40 frames are enough to reach zero.
        fx.Stop();
        host.Run(40, Dt);
        Assert.Equal(0, fx.ParticleCount);
        foreach (var p in fx.Live) Assert.InRange(fx.ColorAt(p).A, 0f, 1f);

        // Burst again after a long quiet spell, the new particles still age and go.
        host.Run(10, Dt);
        fx.Play();
        host.Run(40, Dt);
        Assert.Equal(0, fx.ParticleCount);
        fx.Rate = 0;
        fx.Looping = true; // then the rate, the way a flame is turned up
        // Looping with a rate of 0 has to bear running without emitting, and must not store up
        // particles for when the rate rises.
        host.Run(10, Dt);
        fx.Rate = 30;
        host.Run(30, Dt);
        // Half a second at 30 per second gives about 15. The lower bound shows that emission
        // started after the rate changed, the upper one that the idle time was not made up for.
        Assert.InRange(fx.ParticleCount, 8, 16);
    }
}
