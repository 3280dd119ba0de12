namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Xunit;

/// <summary>Who plays on which device in a game of two: joining on each device, each hero on its own, a pad unplugged, the menu, replays.</summary>
public class SeatTests
{
    private const float Dt = 1f / 60f;

    /// <summary>"keys.J", "pad2.Start": a device and one of its buttons.</summary>
    private static (SeatDevice device, Key key, PadButton pad) Parse(string press)
    {
        var (device, name) = (press[..press.IndexOf('.')], press[(press.IndexOf('.') + 1)..]);
        return device == "keys"
            ? (SeatDevice.KeyboardAndMouse, Enum.Parse<Key>(name), PadButton.None)
            : (SeatDevice.OnPad(device[3] - '0'), Key.None, Enum.Parse<PadButton>(name));
    }

    private static void Tap(Host host, string press)
    {
        var (d, key, pad) = Parse(press);
        if (d.Keys) host.Input.SetKey(key, true); else host.Input.SetPadButton(d.Pad, pad, true);
        host.Run(1, Dt);
        if (d.Keys) host.Input.SetKey(key, false); else host.Input.SetPadButton(d.Pad, pad, false);
        host.Run(1, Dt);
    }

    /// <summary>The level's cards taken on the first player's device, which the game then counts as the one it uses.</summary>
    private static FoeArena Arena(bool firstOnPad)
    {
        var a = new FoeArena();
        for (int k = 0; k < InputState.MaxPads; k++) a.Host.Input.Pad(k).Present = true;
        Tap(a.Host, firstOnPad ? "pad0.LeftBumper" : "keys.One");
        a.Run(0.1f);
        return a;
    }

    private static void Walk(InputState input, SeatDevice d, bool on)
    {
        if (d.Keys) input.SetKey(Key.D, on);
        else input.SetPadSticks(d.Pad, on ? Vector2.UnitX : Vector2.Zero, Vector2.Zero);
    }

    private static (Player first, Player? second) Heroes2(Scene s)
    {
        var all = new List<Player>();
        s.FindComponents(all);
        return (all.Single(p => p.seat == 0), all.SingleOrDefault(p => p.seat == 1));
    }

    [Theory]
    [InlineData(false, "pad0.A")]     // the first on the keyboard, the second takes the first pad
    [InlineData(false, "pad1.Start")] // ... or another pad
    [InlineData(true, "keys.J")]      // the first on the pad, the second takes the keyboard
    [InlineData(true, "pad2.A")]      // two pads
    public void A_second_player_joins_mid_run_on_a_device_nobody_holds_and_each_hero_walks_on_its_own(bool firstOnPad, string press)
    {
        using var a = Arena(firstOnPad);
        Tap(a.Host, press);
        var (first, second) = Heroes2(a.Scene);
        Assert.NotNull(second);
        var joined = Parse(press).device;
        var kept = firstOnPad ? SeatDevice.OnPad(0) : SeatDevice.KeyboardAndMouse;
        Assert.Equal((kept, joined), (first.Device, second!.Device));

        var centre = a.Room.Object.Position2;
        foreach (var (mover, still, device) in new[] { (first, second, kept), (second, first, joined) })
        {
            first.Object.Position = new Vector3(centre + new Vector2(-3, -3), 0);
            second.Object.Position = new Vector3(centre + new Vector2(3, -3), 0);
            a.Run(0.05f);
            var (from, stays) = (mover.Object.Position2, still.Object.Position2);
            Walk(a.Host.Input, device, true);
            a.Run(0.3f);
            Walk(a.Host.Input, device, false);
            Assert.True(mover.Object.Position2.X > from.X + 1f, $"seat {mover.seat} did not walk on its device");
            Assert.Equal(stays.X, still.Object.Position2.X, 2);
        }

        // Left alone again, the first player has every device back.
        a.Scene.FindComponent<PartnerSeat>()!.Leave();
        Assert.Equal(SeatDevice.Shared, first.Device);
        Assert.Equal(1, a.Host.Input.PanelPads);
    }

    [Theory]
    [InlineData(false, null, 0)]       // a game of one on the keyboard, as it always was
    [InlineData(true, "keys.J", 1)]    // the second player took the keyboard and mouse
    [InlineData(false, "pad1.Start", 0)]
    [InlineData(true, "pad2.A", -1)]   // two pads: the mouse is nobody's
    public void The_mouse_reticle_sits_on_the_pointer_for_the_hero_on_the_keyboard_and_none_shows_for_pads_alone(bool firstOnPad, string? press, int holder)
    {
        using var a = Arena(firstOnPad);
        if (press is not null) Tap(a.Host, press);
        a.Host.Time.TimeScale = 1f;
        var reticle = a.Scene.FindComponent<Reticle>()!;
        var pointer = new Vector2(300, 200);
        for (int f = 0; f < 3; f++) { a.Host.Input.PointerPosition = pointer + new Vector2(f, 0); a.Run(0.05f); }
        Assert.Equal(holder >= 0, reticle.Shown);
        if (holder >= 0) Assert.Equal(a.Host.Input.PointerPosition, reticle.image!.Offset);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_lone_pad_in_any_slot_plays_a_game_of_one_and_a_pad_plugged_in_beside_it_joins(int lone)
    {
        using var a = new FoeArena();
        a.Host.Input.Pad(lone).Present = true;
        a.Run(0.05f);
        Tap(a.Host, $"pad{lone}.LeftBumper"); // the level's card, on that pad's own button
        a.Run(0.1f);
        Assert.False(a.Scene.FindComponent<GameManager>()!.CardsShowing);
        var first = a.Player;
        Assert.Equal(1f, a.Host.Time.TimeScale);
        var from = first.Object.Position2;
        Walk(a.Host.Input, SeatDevice.OnPad(lone), true);
        a.Run(0.3f);
        Walk(a.Host.Input, SeatDevice.OnPad(lone), false);
        Assert.True(first.Object.Position2.X > from.X + 1f, "the hero did not walk on the lone pad");

        Tap(a.Host, $"pad{lone}.A"); // its own action, not a join
        a.Run(0.1f);
        Assert.False(Seats.Of(a.Host).Taken);

        a.Host.Input.Pad(0).Present = true; // a pad plugged in beside it is a second player's
        a.Run(0.05f);
        Tap(a.Host, "pad0.A");
        var (kept, second) = Heroes2(a.Scene);
        Assert.Equal((SeatDevice.OnPad(lone), SeatDevice.OnPad(0)), (kept.Device, second!.Device));
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    [Theory]
    [InlineData(false, "pad1.Start")]
    [InlineData(true, "keys.J")]
    public void A_second_player_joining_mid_run_gets_their_corners_on_the_right_as_a_game_for_two_has_them(bool firstOnPad, string press)
    {
        using var a = Arena(firstOnPad);
        // Looked at on the frame of the join itself, the first one drawn with the second hero.
        var (d, key, pad) = Parse(press);
        if (d.Keys) a.Host.Input.SetKey(key, true); else a.Host.Input.SetPadButton(d.Pad, pad, true);
        a.Host.Run(1, Dt);
        var canvas = a.Scene.Roots.Single(o => o.Name == "Canvas");
        var widgets = new List<Widget>();
        a.Scene.FindComponents(widgets);
        foreach (var seat in new[] { "P1", "P2" })
        {
            var corner = canvas.FindChild(seat)!;
            var own = widgets.Where(w => w.IsActiveAndEnabled && w.Space == WidgetSpace.Screen && Under(w.Object, corner)).ToList();
            Assert.NotEmpty(own);
            foreach (var w in own)
            {
                var (tl, size) = w.ReferenceRect();
                float middle = tl.X + size.X / 2;
                Assert.True(seat == "P1" ? middle < 640 : middle > 640, $"{seat}'s {w.Object.Name} sits at x {middle}");
            }
        }
    }

    [Theory]
    [InlineData(true, "pad0.A")]      // the first player's own pad: its action, not a join
    [InlineData(true, "pad0.Start")]  // its pause
    [InlineData(true, "keys.E")]      // a player of one putting the pad down for the keys
    [InlineData(false, "keys.J")]     // the keyboard is the first player's
    public void A_press_on_a_device_the_first_player_holds_never_brings_a_second_hero(bool firstOnPad, string press)
    {
        using var a = Arena(firstOnPad);
        Tap(a.Host, press);
        a.Host.Time.TimeScale = 1f;
        a.Run(0.1f);
        Assert.Null(Heroes2(a.Scene).second);
        Assert.False(Seats.Of(a.Host).Taken);
    }

    [Theory]
    [InlineData(false, "pad2.A", 2, "hud.p2_pad_lost")]
    [InlineData(true, "keys.J", 0, "hud.p1_pad_lost")]
    public void Either_players_pad_unplugged_pauses_the_game_and_says_whose(bool firstOnPad, string press, int unplugged, string line)
    {
        using var a = Arena(firstOnPad);
        Tap(a.Host, press);
        a.Run(0.1f);
        Assert.Equal(1f, a.Host.Time.TimeScale);
        a.Host.Input.Pad(1).Present = false; // a pad nobody holds changes nothing
        a.Run(0.1f);
        Assert.Equal(1f, a.Host.Time.TimeScale);

        a.Host.Input.Pad(unplugged).Present = false;
        a.Run(0.1f);
        Assert.Equal(0f, a.Host.Time.TimeScale);
        var note = a.Scene.Roots.Single(o => o.Name == "Canvas").FindChild("PausePanel")!.FindChild("PadLost")!;
        Assert.True(note.ActiveSelf);
        Assert.Equal(a.Host.Texts[line], note.GetComponent<TextLabel>()!.Text);
        a.Host.Input.Pad(unplugged).Present = true;
        a.Run(0.1f);
        Assert.False(note.ActiveSelf);
    }

    [Fact]
    public void The_second_players_pad_pauses_drives_the_pause_menu_and_opens_the_map_and_a_pad_nobody_holds_does_none()
    {
        using var a = Arena(firstOnPad: false);
        Tap(a.Host, "pad2.A");
        Assert.Equal(1 << 2, a.Host.Input.PanelPads); // the first pad is nobody's now
        Tap(a.Host, "pad3.Start"); // nobody's: no pause, and no second join either
        Assert.Equal(1f, a.Host.Time.TimeScale);
        Tap(a.Host, "pad2.Start");
        a.Run(0.5f);
        Assert.Equal(0f, a.Host.Time.TimeScale);
        Tap(a.Host, "pad3.B");
        a.Run(0.5f);
        Assert.Equal(0f, a.Host.Time.TimeScale);
        Tap(a.Host, "pad2.B"); // the pause menu's way back
        a.Run(0.5f);
        Assert.Equal(1f, a.Host.Time.TimeScale);

        // The level's map too: opened on the second player's pad, closed with its B.
        var map = a.Scene.FindComponent<Undercroft.Game.Dungeon.Minimap>()!;
        Tap(a.Host, "pad3.Back");
        Assert.False(map.FullMap);
        Tap(a.Host, "pad2.Back");
        Assert.True(map.FullMap);
        Tap(a.Host, "pad2.B");
        Assert.False(map.FullMap);
    }

    [Fact]
    public void The_first_players_buttons_name_and_answer_to_its_own_device_only()
    {
        using var a = Arena(firstOnPad: true);
        Tap(a.Host, "keys.J");
        var (first, second) = Heroes2(a.Scene);
        var spot = a.Room.Object.Position2 + new Vector2(6, -3);
        first.Object.Position = new Vector3(spot, 0);
        second!.Object.Position = new Vector3(spot + new Vector2(-10, 0), 0);
        var gun = a.Put(a.Content.Weapons.All[2], 6, -3);
        a.Host.Input.LastDevice = InputDevice.Keyboard; // the second player's keys do not turn the first one's prompts
        a.Run(0.2f);
        var swap = first.SwapBtn!.GetComponent<ButtonWidget>()!;
        Assert.True(swap.Object.ActiveSelf);
        Assert.Equal((Key.None, PadButton.X, 0), (swap.Shortcut, swap.PadShortcut, swap.ShortcutPad));
        Assert.Contains("(X)", swap.Label);

        var mine = first.WeaponInHand;
        Tap(a.Host, "keys.F"); // the keyboard is the second player's now
        Assert.Same(mine, first.WeaponInHand);
        Tap(a.Host, "pad0.X");
        Assert.Same(gun, first.WeaponInHand);
    }

    [Theory]
    [InlineData(false, "pad1.Start", "(X)", "pad1.X")]
    [InlineData(true, "keys.J", "[F]", "keys.F")]
    public void The_second_heros_label_names_its_own_devices_control_and_that_control_takes_the_weapon(bool firstOnPad, string join, string prompt, string take)
    {
        using var a = Arena(firstOnPad);
        Tap(a.Host, join);
        var (first, second) = Heroes2(a.Scene);
        var spot = a.Room.Object.Position2 + new Vector2(6, -3);
        second!.Object.Position = new Vector3(spot, 0);
        first.Object.Position = new Vector3(spot + new Vector2(-10, 0), 0);
        a.Run(0.1f);
        var gun = a.Put(a.Content.Weapons.All[2], 6, -3);
        a.Run(0.2f);
        var name = gun.GetComponent<Undercroft.Game.Weapons.Weapon>()!.nameOfWeapon;
        Assert.Equal($"{name} {prompt}", second.floatingText!.Text);
        Assert.Equal("", first.floatingText!.Text);
        Tap(a.Host, take);
        Assert.Same(gun, second.WeaponInHand);
    }

    [Theory]
    [InlineData(false, "pad1.Start", "pad1.Back")] // keyboard and pad
    [InlineData(false, "pad0.Start", "pad0.Back")] // the first pad is free while the first player is on the keys (its A is the menu's)
    [InlineData(true, "keys.J", "keys.Backspace")] // pad and keyboard
    [InlineData(true, "pad2.Start", "pad2.Back")]  // two pads
    public void A_second_player_joined_in_the_menu_plays_the_run_on_that_device_and_can_leave_there(bool firstOnPad, string join, string leave)
    {
        using var g = TestWorld.Game();
        var menu = g.Load(SceneIds.Menu);
        g.Step(5);
        for (int k = 0; k < InputState.MaxPads; k++) g.Host.Input.Pad(k).Present = true;
        Tap(g.Host, firstOnPad ? "pad0.DpadDown" : "keys.Down"); // the first player looks about the menu
        var line = menu.FindComponent<JoinLine>()!.label!;
        Assert.Equal(firstOnPad ? g.Host.Texts.Format("menu.join_any", "J") : g.Host.Texts["menu.join_pads"], line.Text);
        var joined = Parse(join).device;
        Tap(g.Host, join);
        Assert.Equal(2, GameOptions.Of(g.Host).Players);
        Assert.Contains(Seats.Name(g.Host.Texts, joined), line.Text);
        Tap(g.Host, leave);
        Assert.Equal((1, false), (GameOptions.Of(g.Host).Players, Seats.Of(g.Host).Taken));
        Tap(g.Host, join);

        menu.FindComponent<Menu_UI_Manager>()!.LoadNewGame();
        g.Seconds(3f);
        Assert.Equal(SceneIds.Dungeon, g.Scene.Index);
        var (first, second) = Heroes2(g.Scene);
        var kept = firstOnPad ? SeatDevice.OnPad(0) : SeatDevice.KeyboardAndMouse;
        Assert.Equal((kept, joined), (first.Device, second!.Device));
        Tap(g.Host, firstOnPad ? "pad0.LeftBumper" : "keys.One"); // the level's cards
        g.Seconds(0.1f);
        var (from, stays) = (second.Object.Position2, first.Object.Position2);
        Walk(g.Host.Input, joined, true);
        g.Seconds(0.3f);
        Assert.True(second.Object.Position2.X > from.X + 1f);
        Assert.Equal(stays.X, first.Object.Position2.X, 2);
    }

    /// <summary>
    /// Plays a level on two pads: the first player takes a card on the first pad, the second joins
    /// with Start on the second pad, and both walk, aim and fire on their sticks and triggers.
    /// </summary>
    /// <summary>Two pads of indexes <paramref name="low"/> and the next: the first plays from the start, the second joins.</summary>
    private static void TwoPads(InputState input, int f, int low)
    {
        var (one, two) = (low, low + 1);
        for (int k = 0; k < 2; k++) input.Pad(low + k).Present = true;
        input.SetPadButton(one, PadButton.LeftBumper, f == 5);
        input.SetPadButton(two, PadButton.Start, f == 40);
        float t = f / 60f;
        input.SetPadSticks(one, f > 60 ? new Vector2(MathF.Cos(t), MathF.Sin(t * 0.7f)) : Vector2.Zero, new Vector2(MathF.Sin(t), 1));
        input.SetPadSticks(two, f > 80 ? new Vector2(-MathF.Sin(t * 1.3f), MathF.Cos(t)) : Vector2.Zero, f > 100 ? new Vector2(1, MathF.Cos(t)) : Vector2.Zero);
        input.SetPadButton(one, PadButton.RightTrigger, f % 50 < 30);
        input.SetPadButton(two, PadButton.X, f % 90 == 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)] // no pad 0: the first player's lone pad is pad 1
    public void A_co_op_run_on_two_pads_replays_bit_for_bit(int low)
    {
        var dir = Directory.CreateTempSubdirectory("uc-seats-").FullName;
        try
        {
            var path = Path.Combine(dir, "two-pads.rec");
            var recorded = new List<string>();
            using (var g = TestWorld.Game(seed: 3))
            {
                g.Load(SceneIds.Dungeon);
                using var w = new RunRecording.Writer(path, new RecordingHeader("test", "test", 3, new Dictionary<string, string>()));
                for (int f = 1; f <= 600; f++)
                {
                    TwoPads(g.Host.Input, f, low);
                    w.WriteFrame(Dt, g.Host.Input);
                    g.Host.Step(Dt);
                    if (f % 60 != 0) continue;
                    recorded.Add(RunDigest.Of(g.Host));
                    w.WriteDigest(f, recorded[^1]);
                }
                var (first, second) = Heroes2(g.Scene);
                Assert.Equal((SeatDevice.OnPad(low), SeatDevice.OnPad(low + 1)), (first.Device, second!.Device));
            }
            Assert.Contains("player2=(", recorded[^1]);
            Assert.NotEqual(recorded[2], recorded[^1]);

            using var again = TestWorld.Game(seed: 3);
            again.Load(SceneIds.Dungeon);
            var replay = new RunReplayer(RunRecording.Read(path), RunDigest.Of);
            while (!replay.Finished)
            {
                again.Host.Step(replay.BeginFrame(again.Host));
                Assert.True(replay.EndFrame(again.Host), replay.Mismatch?.ToString());
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
