namespace Undercroft.Engine;

/// <summary>The data folder cannot be worked out or used; the message says why.</summary>
public sealed class DataDirectoryException : Exception
{
    public DataDirectoryException(string message) : base(message) { }
}
