using System.Numerics;

namespace Undercroft.Engine;

/// <summary>A mixer group; its loudness is the product of its own decibel parameter and its parents'.</summary>
public sealed class MixerGroup
{
    public MixerGroup(string name, string? volumeParameter, MixerGroup? parent) { Name = name; VolumeParameter = volumeParameter; Parent = parent; }
    public string Name { get; }
    public string? VolumeParameter { get; }
    public MixerGroup? Parent { get; }
}
