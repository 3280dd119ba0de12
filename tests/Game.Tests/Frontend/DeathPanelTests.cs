namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>The death screen and the run's figures over it answer only presses made after they are shown.</summary>
public class DeathPanelTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(Key.Enter, PadButton.None)]
    [InlineData(Key.Space, PadButton.None)]
    [InlineData(Key.None, PadButton.A)]
    public void One_press_never_closes_the_figures_and_restarts_the_level(Key key, PadButton pad)
    {
        using var g = TestWorld.Game(1);
        var s = g.Load(SceneIds.Dungeon);
        var input = g.Host.Input;
        void Press()
        {
            if (key != Key.None) input.SetKey(key, true); else input.SetPadButton(pad, true);
            g.Host.Step(Dt);
            if (key != Key.None) input.SetKey(key, false); else input.SetPadButton(pad, false);
            g.Host.Run(5, Dt);
        }
        g.Host.Run(30, Dt);
        Press(); // the level's ultimate cards take the first press
        g.Host.Run(30, Dt);
        var hero = s.FindComponent<Player>()!;
        var stats = s.All<StatsPanel>().Single();
        hero.ChangeHealth(-200);
        hero.ChangeHealth(-1); // the death sequence: the death screen is up before the next frame's input

        // Pressed as the death screen appears (the figures open over it in the same frame): nothing.
        Press();
        Assert.True(hero.dieScreen!.ActiveSelf && stats.IsOpen, "a press made as the panels appeared acted on one of them");
        Assert.Equal(SceneIds.Dungeon, g.Host.Scene!.Index);

        // The next press closes the figures and nothing else; the one after that acts on the death screen.
        Press();
        Assert.False(stats.IsOpen);
        Assert.True(hero.dieScreen.ActiveSelf);
        Assert.Same(s, g.Host.Scene);
        Press();
        g.Host.Run(180, Dt);
        Assert.NotSame(s, g.Host.Scene);
    }
}
