using System.Numerics;

namespace Undercroft.Engine;

/// <summary>A clip event: at a time into the clip, call a public method by name on the object.</summary>
public readonly record struct ClipEvent(float Time, string Method);

/// <summary>
/// A clip: sprite frames over its duration, optional offset/scale/rotation/colour tracks as
/// functions of normalised time, and events.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, bool loop = true) { Name = name; Duration = MathF.Max(0.0001f, duration); Loop = loop; }
    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public List<Picture> Frames { get; } = new();
    public Func<float, Vector2>? Offset { get; init; }
    public Func<float, Vector2>? Scale { get; init; }
    public Func<float, float>? Rotation { get; init; }
    public Func<float, Rgba>? Color { get; init; }
    public List<ClipEvent> Events { get; } = new();

    public AnimationClip WithFrames(params Picture[] frames) { Frames.AddRange(frames); return this; }
    public AnimationClip WithEvent(float time, string method) { Events.Add(new ClipEvent(time, method)); return this; }
}
