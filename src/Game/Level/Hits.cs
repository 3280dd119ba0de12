namespace Undercroft.Game.Level;

using System.Numerics;
using Undercroft.Engine;

/// <summary>One landed hit: what it hit, where, how much health the target actually lost, and who dealt it.</summary>
public readonly record struct Hit(SceneObject Target, Vector3 Position, int HealthLost, SceneObject? Source);

/// <summary>
/// Every landed hit of a running game, reported once by the damage path, for what shows or counts them
/// (damage numbers, hit flashes, the run's figures). Listeners only read: a hit is settled when it is told.
/// </summary>
public sealed class HitFeed
{
    public event Action<Hit>? Landed;

    public void Report(in Hit hit) => Landed?.Invoke(hit);

    public static HitFeed Of(Host host) => host.Extension<HitFeed>();
}
