using System.Numerics;

namespace Undercroft.Engine;

public struct Particle
{
    public Vector2 Position, Velocity;
    public float Age, Lifetime, Size;
}

/// <summary>
/// A simple particle emitter simulated on the game side (so the count is known headless):
/// an initial burst, an optional steady rate while looping, colour and size over life.
/// </summary>
public sealed class Particles : Component
{
    private bool looping;
    private float rate;

    // An emitter with nothing alive rests; set to emit, it steps again.
    public bool Looping { get => looping; set { looping = value; if (value) WakeSteps(); } }
    public int Burst = 12;
    /// <summary>Particles per second while looping.</summary>
    public float Rate { get => rate; set { rate = value; if (value > 0) WakeSteps(); } }
    public float Lifetime = 0.5f;
    public float Speed = 4f;
    public float SpeedJitter = 0.5f;
    public float StartSize = 0.25f, EndSize = 0.05f;
    public Rgba StartColor = Rgba.White, EndColor = new(1, 1, 1, 0);
    public float Spread = 360f;     // degrees around the object's up axis
    public float Drag = 2f;
    public int SortingOrder = 50;
    public bool PlayOnStart = true;

    [NotCopied] private List<Particle>? live;
    [NotCopied] private float emitCarry;

    public IReadOnlyList<Particle> Live => live ??= new List<Particle>();
    public int ParticleCount => live?.Count ?? 0;

    /// <summary>Emitting (looping) or still showing particles from an earlier burst.</summary>
    public bool IsAlive => (Looping && Rate > 0 && Enabled) || ParticleCount > 0;

    /// <summary>Bursts again and, when looping, keeps emitting at the rate.</summary>
    public void Play()
    {
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles fade out as usual unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        Looping = false;
        emitCarry = 0;
        if (clear) live?.Clear();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Emit(Burst);
    }

    public void Emit(int count)
    {
        WakeSteps();
        live ??= new List<Particle>(Math.Max(count, ExpectedLive()));
        var origin = Object.Position2;
        float baseAngle = Angles.ZDegrees(Object.Rotation) + 90f;
        for (int i = 0; i < count; i++)
        {
            float a = (baseAngle + Random.Range(-Spread / 2, Spread / 2)) * Angles.Deg2Rad;
            float sp = Speed * (1 + Random.Range(-SpeedJitter, SpeedJitter));
            live.Add(new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sp,
                Lifetime = Lifetime * Random.Range(0.7f, 1.0f),
                Size = StartSize,
            });
        }
    }

    /// <summary>
    /// How many particles live at once at most: a burst, and what the rate keeps alive within a
    /// lifetime. The list starts that large, so it does not grow frame by frame as an emitter fills up.
    /// </summary>
    private int ExpectedLive() =>
        Math.Max(0, Burst) + (Looping && Rate > 0 && float.IsFinite(Rate * Lifetime) ? (int)MathF.Min(MathF.Ceiling(Rate * Lifetime), 4096f) + 2 : 0);

    protected internal override void OnFrame()
    {
        float dt = Time.Delta;
        if (Looping && Rate > 0)
        {
            emitCarry += Rate * dt;
            if (emitCarry > 1000) emitCarry = 1000; // a long hitch must not dump thousands at once
            int n = (int)emitCarry;
            if (n > 0) { emitCarry -= n; Emit(n); }
        }
        if (live is null || live.Count == 0)
        {
            if (!(Looping && Rate > 0)) RestSteps(); // nothing alive and nothing to emit: no step until it emits
            return;
        }
        float damp = MathF.Max(0, 1 - Drag * dt);
        // One pass that keeps the survivors in order: removing each expired particle on its own
        // shifted the whole list every time.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Position += p.Velocity * dt;
            p.Velocity *= damp;
            float t = p.Age / p.Lifetime;
            p.Size = StartSize + (EndSize - StartSize) * t;
            span[kept++] = p;
        }
        if (kept < span.Length) live.RemoveRange(kept, span.Length - kept);
    }

    public Rgba ColorAt(in Particle p) => Rgba.Lerp(StartColor, EndColor, p.Lifetime > 0 ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f);
}
