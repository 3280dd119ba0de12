namespace Undercroft.Engine;

/// <summary>A recording that cannot be replayed: damaged, foreign, or of another format.</summary>
public sealed class RecordingException(string message) : Exception(message);
