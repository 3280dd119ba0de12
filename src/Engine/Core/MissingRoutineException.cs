namespace Undercroft.Engine;

/// <summary>A routine or method given by name does not exist: a programming error, never silent.</summary>
public sealed class MissingRoutineException(string message) : InvalidOperationException(message);
