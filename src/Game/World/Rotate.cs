namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>Spins its object about its own z axis at a constant rate.</summary>
public sealed class Rotate : Component
{
    /// <summary>Degrees per second; positive turns in the positive sense.</summary>
    public float speed = 90f;

    protected override void OnFrame() => Object.Rotation *= Angles.FromZ(speed * Time.Delta);
}
