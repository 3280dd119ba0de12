using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>Eases the main camera after its target and between two zoom sizes (Z held).</summary>
public sealed class CameraFollow : Component
{
    public SceneObject? target;
    public float smoothTime = 0.2f;
    public Vector3 _velocity;
    public float defaultCameraSize = 9f;
    public float changedCameraSize = 14f;
    public float velocity;
}
