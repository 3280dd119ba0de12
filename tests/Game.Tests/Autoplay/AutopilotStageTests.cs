namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

public sealed class AutopilotStageTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A third-stage level holds every kind of foe and all the furniture. Without its top-ups the bot
    /// still clears it and keeps the hero above half health: it steps out of the rings' way, keeps off
    /// the fire and blows up barrels among groups (walking straight into everything costs about half).
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void The_bot_clears_a_level_of_the_third_stage_on_its_own_health(int seed)
    {
        using var g = TestWorld.Game(seed, autoplay: true);
        g.Host.Prefs.SetInt(Keys.Stage, 3);
        g.Host.Prefs.SetInt(Keys.Level, 1);
        var s = g.Load(SceneIds.Dungeon);
        var bot = s.FindComponent<Autopilot>()!;
        bot.TopUpBelow = 0;
        var player = s.FindComponent<Player>()!;
        int frames = 0, lowest = 100;
        var magicians = new HashSet<Magician_Enemy>();
        var found = new List<Magician_Enemy>();
        bool Done()
        {
            lowest = Math.Min(lowest, player.health);
            if (frames++ % 30 == 0) { found.Clear(); s.FindComponents(found); magicians.UnionWith(found); }
            Assert.True(player.Enabled, "the hero died");
            return bot.Current is Autopilot.Phase.ToPortal or Autopilot.Phase.Done;
        }
        Assert.True(g.Host.RunUntil(Done, 6 * 60 * 60, Dt), $"{Player.completedRoomQuontity} / {RoomSpawner.NumberOfRooms} rooms after six minutes; the bot is {bot.Current}");
        Assert.True(magicians.Count >= 3, $"only {magicians.Count} magicians met");
        Assert.True(lowest > 50, $"the hero fell to {lowest}");
        Assert.Empty(g.Host.Log.Errors);
    }
}
