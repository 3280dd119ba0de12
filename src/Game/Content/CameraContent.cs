namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>
/// The camera: a rig that <see cref="CameraFollow"/> eases after the player, and under it the main
/// camera itself, whose animation controller shakes it ("big_shake") or makes it reel ("cam_drunk")
/// by moving it relative to the rig, so the follow and the animations never fight.
/// </summary>
public static class CameraContent
{
    /// <summary>
    /// 48 logical pixels per unit in the normal view (art pixels drawn 3×: a 16-pixel hero stands
    /// 48 px tall at 720p and a 22-unit room's fight fits across), 32 (2×) zoomed out with Z.
    /// </summary>
    public const float DefaultSize = 7.5f, ZoomedOutSize = 11.25f;

    public static AnimationGraph Graph() => new AnimationGraph()
        .State("still", new AnimationClip("still", 1f) { Offset = _ => Vector2.Zero, Rotation = _ => 0f })
        .State("big_shake", new AnimationClip("big_shake", 0.45f, loop: false)
        {
            Offset = t => new Vector2(MathF.Sin(t * 71f), MathF.Cos(t * 53f)) * 0.45f * (1 - t),
        })
        .State("cam_drunk", new AnimationClip("cam_drunk", 4f, loop: false)
        {
            Offset = t => new Vector2(MathF.Sin(t * 9f), MathF.Sin(t * 13f) * 0.5f) * 0.8f * MathF.Sin(t * MathF.PI),
            Rotation = t => 6f * MathF.Sin(t * 11f) * MathF.Sin(t * MathF.PI),
        })
        .Go(null, "big_shake", Condition.Trigger("big_shake"))
        .Go(null, "cam_drunk", Condition.Trigger("cam_drunk"))
        .After("big_shake", "still")
        .After("cam_drunk", "still");

    /// <summary>Adds the rig to the scene; returns the follow component (its object is the rig).</summary>
    public static CameraFollow Build(Scene scene, SceneObject target)
    {
        var rig = scene.CreateObject("CameraRig", target.Position with { Z = -10 });
        var cam = scene.CreateObject("Main Camera", parent: rig);
        cam.Tag = Tags.MainCamera;
        cam.LocalPosition = Vector3.Zero;
        cam.Add(new CameraView { OrthographicSize = DefaultSize, Background = Palette.Void, IsMain = true });
        cam.Add(new AnimationController { Look = cam, Graph = Graph() });
        return rig.Add(new CameraFollow { target = target, smoothTime = 0.18f, defaultCameraSize = DefaultSize, changedCameraSize = ZoomedOutSize });
    }
}
