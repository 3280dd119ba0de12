namespace Undercroft.Game.Player;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Triggers on the main camera's animation controller (shake, drunk reel).</summary>
internal static class CameraEffects
{
    public static SceneObject? MainCameraObject(Scene scene) =>
        CameraView.Main(scene)?.Object ?? scene.FindWithTag(Tags.MainCamera);

    public const string Shake = "big_shake";

    /// <summary>A shake is skipped when the player switched screen shake off in the settings.</summary>
    public static void SetTrigger(Scene scene, string trigger)
    {
        if (trigger == Shake && scene.Host.FindExtension<GameSettings>() is { ScreenShake: false }) return;
        MainCameraObject(scene)?.GetComponent<AnimationController>()?.SetTrigger(trigger);
    }
}
