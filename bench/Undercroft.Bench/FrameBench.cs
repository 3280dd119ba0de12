using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;

namespace Undercroft.Bench;

/// <summary>
/// One frame of a scene of 2,000 objects with three components each: a frame step that moves the
/// object, a physics step, and a routine that runs every frame (or sits in a long cached wait).
/// A frame of 0.02 s makes exactly one physics tick.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private sealed class Walker : Component
    {
        public Vector3 Velocity = new(0.5f, -0.25f, 0);
        protected internal override void OnFrame() => Object.LocalPosition += Velocity * Time.Delta;
    }

    private sealed class Ticker : Component
    {
        public float Heat;
        protected internal override void OnPhysicsStep() => Heat = Heat * 0.99f + Time.Delta;
    }

    private sealed class Pulser : Component
    {
        private static readonly Wait Long = Wait.Seconds(1e6f);
        public bool EveryFrame = true;
        public int Beats;
        protected internal override void OnStart() => StartRoutine(EveryFrame ? nameof(Beat) : nameof(Sleep));

        private IEnumerator Beat()
        {
            while (true) { Beats++; yield return null; }
        }

        private IEnumerator Sleep()
        {
            while (true) yield return Long;
        }
    }

    private Host host = null!;

    [Params(true, false)]
    public bool RoutinesEveryFrame;

    [GlobalSetup]
    public void Setup()
    {
        host = new Host(new HostOptions { Seed = 3 });
        host.Scenes.Register(1, "bench", s =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var o = s.CreateObject("O" + i, new Vector3(i % 50, i / 50, 0));
                o.AddComponent<Walker>();
                o.AddComponent<Ticker>();
                o.Add(new Pulser { EveryFrame = RoutinesEveryFrame });
            }
        });
        host.LoadScene(1);
        for (int i = 0; i < 10; i++) host.Step(0.02f); // starts done, lists at their steady size
    }

    [Benchmark]
    public void Frame() => host.Step(0.02f);
}
