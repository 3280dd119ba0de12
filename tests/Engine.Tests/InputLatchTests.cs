using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Engine.Tests;

/// <summary>Changes reported between two frames are kept until the frame ends, so nothing quick is lost.</summary>
public sealed class InputLatchTests
{
    // Each case: the changes a reader saw since the last frame, then what this frame reads.
    [Theory]
    [InlineData(new[] { true, false }, true, true, false)]         // tap: press and release inside one frame
    [InlineData(new[] { true }, true, false, true)]                // press, still held
    [InlineData(new[] { true, false, true }, true, true, true)]    // tap and press again: held, one press
    [InlineData(new[] { false }, false, false, false)]             // a release of a key never pressed
    public void A_key_and_a_button_latch_every_edge_until_the_frame_ends(bool[] changes, bool down, bool up, bool held)
    {
        var input = new InputState();
        foreach (var c in changes) { input.SetKey(Key.Enter, c); input.SetMouseButton(0, c); }
        Assert.Equal((down, up, held), (input.GetKeyDown(Key.Enter), input.GetKeyUp(Key.Enter), input.GetKey(Key.Enter)));
        Assert.Equal((down, up, held), (input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0)));

        input.EndFrame();
        Assert.Equal((false, false, held), (input.GetKeyDown(Key.Enter), input.GetKeyUp(Key.Enter), input.GetKey(Key.Enter)));
        Assert.Equal((false, false, held), (input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), input.GetMouseButton(0)));
    }

    [Fact]
    public void A_click_pressed_and_released_between_two_frames_clicks_the_button_once()
    {
        var host = new Host();
        ButtonWidget button = null!, other = null!;
        host.Scenes.Register(0, "T", s =>
        {
            button = s.CreateObject("new game").Add(new ButtonWidget { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(200, 60) });
            other = s.CreateObject("quit").Add(new ButtonWidget { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Offset = new Vector2(0, 100), Size = new Vector2(200, 60) });
        });
        var scene = host.LoadScene(0);
        int clicks = 0, otherClicks = 0;
        button.Clicked += () => clicks++;
        other.Clicked += () => otherClicks++;
        var ui = new WidgetInput();
        ui.Process(scene, host.Input); // shown once: a widget answers only presses made after it appeared

        host.Input.PointerPosition = new Vector2(50, 30);
        host.Input.SetMouseButton(0, true);
        host.Input.SetMouseButton(0, false);
        ui.Process(scene, host.Input);
        host.Input.EndFrame();
        ui.Process(scene, host.Input); // the next frame adds nothing
        Assert.Equal((1, 0), (clicks, otherClicks));

        // An ordinary click over two frames still clicks once, on release.
        host.Input.SetMouseButton(0, true);
        ui.Process(scene, host.Input);
        host.Input.EndFrame();
        Assert.Equal(1, clicks);
        host.Input.SetMouseButton(0, false);
        ui.Process(scene, host.Input);
        host.Input.EndFrame();
        Assert.Equal(2, clicks);

        // A tap on nothing clicks nothing.
        host.Input.PointerPosition = new Vector2(600, 600);
        host.Input.SetMouseButton(0, true);
        host.Input.SetMouseButton(0, false);
        ui.Process(scene, host.Input);
        Assert.Equal((2, 0), (clicks, otherClicks));
    }
}
