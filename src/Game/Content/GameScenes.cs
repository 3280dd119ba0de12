using Undercroft.Engine;

namespace Undercroft.Game.Content;

/// <summary>
/// Placeholder scene list so the desktop program runs end to end; the real scenes replace it.
/// </summary>
public static class GameScenes
{
    public static void Register(Host host)
    {
        host.Scenes.Register(0, "Menu", s => StandIn(s, "Menu"));
        host.Scenes.Register(1, "Dungeon", s => StandIn(s, "Dungeon"));
        host.Scenes.Register(2, "BossFight", s => StandIn(s, "BossFight"));
    }

    /// <summary>Extra fields for the --report file.</summary>
    public static IDictionary<string, object?> ReportFields(Host host) => new Dictionary<string, object?>();

    private static void StandIn(Scene s, string name)
    {
        s.CreateObject("Main Camera").AddComponent<CameraView>();
        var label = s.CreateObject("Title").AddComponent<TextLabel>();
        label.Text = name + " (stand-in)";
        label.Size = new System.Numerics.Vector2(600, 60);
        label.FontSize = 40;
    }
}
