using System.Numerics;

namespace Undercroft.Engine.Tests;

/// <summary>One frame pipeline: what the window, the headless run and the tests all get from Host.Step.</summary>
public sealed class HostStepTests
{
    /// <summary>Notes, in its frame step, whether the button had been clicked and whether the key edge was still there.</summary>
    private sealed class Watcher : Component
    {
        public ButtonWidget? Button;
        public int Clicks;
        public readonly List<(int clicks, bool keyDown)> Seen = new();
        protected internal override void OnFrame() => Seen.Add((Clicks, Input.GetKeyDown(Key.E)));
    }

    private static (Host host, Watcher watcher) Start()
    {
        var host = new Host();
        Watcher w = null!;
        host.Scenes.Register(0, "T", s =>
        {
            w = s.CreateObject("watcher").Add(new Watcher());
            w.Button = s.CreateObject("button").Add(new ButtonWidget
            {
                Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(100, 40), Shortcut = Key.E,
            });
            w.Button.Clicked += () => w.Clicks++;
        });
        host.LoadScene(0);
        host.Step(1f / 60f); // shown once: a widget answers only presses made after it appeared
        w.Seen.Clear();
        return (host, w);
    }

    [Fact]
    public void Widget_input_runs_before_the_frame_and_the_input_edges_end_after_it()
    {
        var (host, w) = Start();
        host.Input.SetKey(Key.E, true);
        host.Step(1f / 60f);  // the shortcut clicks before the frame step looks
        host.Step(1f / 60f);  // held: no second edge, no second click
        host.Input.PointerPosition = new Vector2(50, 20);
        host.Input.SetMouseButton(0, true);
        host.Step(1f / 60f);
        Assert.True(w.Button!.Pressed);
        host.Input.SetMouseButton(0, false);
        host.Step(1f / 60f);  // released on the button: a click, seen the same frame
        Assert.Equal(new[] { (1, true), (1, false), (1, false), (2, false) }, w.Seen);
    }

    [Theory]
    [InlineData(false, false, 0)] // nothing skips: the card covers the widgets, the shortcut clicks nothing
    [InlineData(true, false, 1)]  // Escape skips the card first, so the same frame's shortcut reaches the button
    [InlineData(false, true, 1)]  // so does a click on Skip
    public void While_an_ad_card_is_up_widgets_hear_nothing_until_it_is_skipped(bool escape, bool clickSkip, int cardsSkipped)
    {
        var (host, w) = Start();
        host.Ads.Placements = new[] { "p" };
        host.Ads.Initialize("id", testMode: true);
        host.Ads.Show("p");
        int skipped = 0;
        var listener = new Listener(() => skipped++);
        host.Ads.AddListener(listener);

        if (escape) host.Input.SetKey(Key.Escape, true);
        var (sx, sy, sw, sh) = AdService.SkipButton(host.ScreenWidth, host.ScreenHeight);
        host.Input.PointerPosition = clickSkip ? new Vector2(sx + sw / 2, sy + sh / 2) : new Vector2(50, 20);
        host.Input.SetKey(Key.E, true);
        host.Input.SetMouseButton(0, true);
        host.Step(1f / 60f);
        Assert.Equal(cardsSkipped, skipped);
        Assert.Equal(cardsSkipped, w.Clicks);
    }

    private sealed class Listener(Action skipped) : IAdListener
    {
        public void OnAdReady(string placement) { }
        public void OnAdError(string message) { }
        public void OnAdStarted(string placement) { }
        public void OnAdFinished(string placement, ShowResult result) { if (result == ShowResult.Skipped) skipped(); }
    }
}
