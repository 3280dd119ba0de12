namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;

/// <summary>Eases the main camera after its target and between two zoom sizes (Z held).</summary>
public sealed class CameraFollow : Component
{
    public SceneObject? target;
    public float smoothTime = 0.2f;
    public Vector3 _velocity;
    public float defaultCameraSize = 9f;
    public float changedCameraSize = 14f;
    public float velocity;
    /// <summary>The size two heroes need to be framed (0 with one hero); the view is never smaller.</summary>
    public float framingSize;

    private CameraView? mainCamera;

    protected override void OnLateFrame()
    {
        float dt = Time.Delta;
        var here = Object.Position;
        if (SceneObject.Exists(target))
        {
            var t = target!.Position;
            Object.Position = Smoothing.Step(here, new Vector3(t.X, t.Y, here.Z), ref _velocity, smoothTime, dt);
        }

        if (!Component.Exists(mainCamera)) mainCamera = CameraView.Main(Scene);
        if (mainCamera is null) return;
        // Either player of a game of two looks about on their own device.
        bool zoom = GameControls.Held(Input, GameControls.Zoom, Key.Z) || (Seats.Of(Host) is { Taken: true } seats && seats.AnyHeld(GameControls.Zoom));
        float goal = zoom ? changedCameraSize : defaultCameraSize;
        if (framingSize > goal) goal = framingSize;
        mainCamera.OrthographicSize = Smoothing.Step(mainCamera.OrthographicSize, goal, ref velocity, smoothTime, dt);
    }
}

/// <summary>
/// Critically damped easing with a stored rate and no speed limit; it stops exactly on the goal
/// instead of overshooting it.
/// </summary>
internal static class Smoothing
{
    public static float Step(float current, float goal, ref float rate, float smoothTime, float dt)
    {
        float k = Factors(smoothTime, dt, out float omega);
        float change = current - goal;
        float temp = (rate + omega * change) * dt;
        rate = (rate - omega * temp) * k;
        float result = goal + (change + temp) * k;
        if ((goal - current > 0f) == (result - goal > 0f) || Stalled(result == current, current != goal, dt))
        {
            result = goal;
            rate = 0f;
        }
        return result;
    }

    public static Vector3 Step(Vector3 current, Vector3 goal, ref Vector3 rate, float smoothTime, float dt)
    {
        float k = Factors(smoothTime, dt, out float omega);
        var change = current - goal;
        var temp = (rate + omega * change) * dt;
        rate = (rate - omega * temp) * k;
        var result = goal + (change + temp) * k;
        if (Vector3.Dot(goal - current, result - goal) > 0f || Stalled(result == current, current != goal, dt))
        {
            result = goal;
            rate = Vector3.Zero;
        }
        return result;
    }

    // In single precision the ease approaches its goal until the remaining step is smaller than
    // the value's resolution and then stands still a few units in the last place away from it;
    // that point counts as arrival, so a still target is reached exactly.
    private static bool Stalled(bool unchanged, bool offGoal, float dt) => unchanged && offGoal && dt > 0f;

    private static float Factors(float smoothTime, float dt, out float omega)
    {
        omega = 2f / MathF.Max(0.0001f, smoothTime);
        float x = omega * dt;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }
}
