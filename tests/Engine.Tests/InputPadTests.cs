using Undercroft.Engine;

namespace Undercroft.Engine.Tests;

/// <summary>Which pad a game of one reads as its own when the system numbers pads as it likes.</summary>
public sealed class InputPadTests
{
    // Each step: the connected pads' indexes ("-" none), then the first pad after a frame.
    [Theory]
    [InlineData("-:0 0:0 01:0")]       // pad 0 first, as always
    [InlineData("1:1 01:1 0:0")]       // a lone pad 1 plays; pad 0 plugged beside it is another's; pad 1 gone, back to 0
    [InlineData("3:3 -:3 23:3 2:2")]   // nothing connected for a while keeps the last one
    public void The_first_pad_is_the_lone_connected_one_and_stays_while_connected(string steps)
    {
        var input = new InputState();
        foreach (var step in steps.Split(' '))
        {
            var (connected, expected) = (step[..step.IndexOf(':')], step[^1] - '0');
            for (int k = 0; k < InputState.MaxPads; k++) input.Pad(k).Present = connected.Contains((char)('0' + k));
            input.ChooseFirstPad();
            Assert.Equal(expected, input.FirstPad);
        }
    }

    [Fact]
    public void The_first_pads_words_press_and_panels_follow_it_and_it_holds_while_held()
    {
        var input = new InputState();
        input.Pad(2).Present = true;
        input.ChooseFirstPad();
        input.SetPadButton(2, PadButton.A, true);
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.True(input.PanelPadDown(PadButton.A));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        input.HoldFirstPad = true;
        input.Pad(2).Present = false;
        input.Pad(1).Present = true;
        input.ChooseFirstPad();
        Assert.Equal(2, input.FirstPad);
    }
}
