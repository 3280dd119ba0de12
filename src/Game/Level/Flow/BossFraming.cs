namespace Undercroft.Game.Level.Flow;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// What the boss fight's camera follows: a point between the hero and the boss, leaning toward the
/// boss so both show where the view allows, but never so far that the hero nears the edge. The
/// camera's own follow eases after this point as it would after the hero.
/// </summary>
public sealed class BossFraming : Component
{
    public SceneObject? hero;
    public GameManager? gameManager;
    /// <summary>Share of the way from the hero to the boss the view leans; room kept between the hero and the view's edge (world units).</summary>
    public float share = 0.4f, heroMargin = 3f;
    [NotCopied] private CameraView? camera;

    protected override void OnFrame()
    {
        if (!SceneObject.Exists(hero)) return;
        var at = hero!.Position2;
        var boss = gameManager?.StageBoss;
        var lean = Vector2.Zero;
        if (SceneObject.Exists(boss) && boss!.ActiveInHierarchy)
        {
            if (!Component.Exists(camera) || !camera!.Object.ActiveInHierarchy) camera = CameraView.Main(Scene);
            float halfH = camera?.OrthographicSize ?? 5f, halfW = halfH * Host.ScreenWidth / MathF.Max(1, Host.ScreenHeight);
            var room = new Vector2(MathF.Max(0, halfW - heroMargin), MathF.Max(0, halfH - heroMargin));
            lean = Vector2.Clamp((boss.Position2 - at) * share, -room, room);
        }
        Object.Position = new Vector3(at + lean, 0);
    }
}
