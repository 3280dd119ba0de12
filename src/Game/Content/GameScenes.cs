using Undercroft.Engine;

namespace Undercroft.Game.Content;

/// <summary>Registers the game's scenes with a host, and reports game fields for --report.</summary>
public static class GameScenes
{
    public static void Register(Host host)
    {
        host.Scenes.Register(SceneIds.Menu, "Menu", s => s.CreateObject("Camera").AddComponent<CameraView>());
        host.Scenes.Register(SceneIds.Dungeon, "Dungeon", s => s.CreateObject("Camera").AddComponent<CameraView>());
        host.Scenes.Register(SceneIds.BossFight, SceneIds.BossFightName, s => s.CreateObject("Camera").AddComponent<CameraView>());
    }

    public static IDictionary<string, object?> ReportFields(Host host) => new Dictionary<string, object?>();
}
