namespace Undercroft.Engine;

/// <summary>A background scene load: done once the new scene has replaced the old one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int index) { Index = index; }
    public int Index { get; }
    public bool IsDone { get; internal set; }
    internal int FramesLeft = 1;
}
