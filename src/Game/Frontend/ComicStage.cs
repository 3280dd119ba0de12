namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Player;

/// <summary>
/// While a comic plays it owns the screen: it hides the scene's own interface and draws through
/// its own camera. With <see cref="benchThePlayer"/> the hero leaves the stage too: out of sight,
/// it can neither be killed by a stray minion (whose slow motion would stretch the comic) nor walk
/// into a portal and leave the scene under it.
/// </summary>
public sealed class ComicStage : Component
{
    public SceneObject[] hide = Array.Empty<SceneObject>();
    public CameraView? view;
    public bool benchThePlayer;

    [NotCopied] private readonly List<CameraView> cameras = new();
    [NotCopied] private readonly List<CameraFollow> follows = new();

    protected override void OnStart()
    {
        if (benchThePlayer) FindComponent<Player>()?.Object.SetActive(false);
        foreach (var o in hide) o.SetActive(false);
        if (view is null) return;
        cameras.Clear();
        Scene.FindComponents(cameras);
        foreach (var c in cameras) c.IsMain = c == view;
        // Nothing steers or zooms the comic's own view.
        follows.Clear();
        Scene.FindComponents(follows);
        foreach (var f in follows) f.Enabled = false;
    }
}
