namespace Undercroft.Engine;

/// <summary>Plain text log: keeps the last lines in memory and echoes them to a sink.</summary>
public sealed class GameLog
{
    private readonly Queue<string> recent = new();
    private readonly int keep;

    public GameLog(int keep = 200, Action<string>? sink = null) { this.keep = keep; Sink = sink; }

    public Action<string>? Sink { get; set; }
    public IReadOnlyCollection<string> Recent => recent;
    public List<string> Errors { get; } = new();

    public void Write(string line)
    {
        recent.Enqueue(line);
        while (recent.Count > keep) recent.Dequeue();
        Sink?.Invoke(line);
    }

    /// <summary>Something the player should know (no sound, no font); shown on the console even when quiet.</summary>
    public void Warn(string line) => Write(WarningMark + line);

    public const string WarningMark = "WARNING ", ErrorMark = "ERROR ";

    /// <summary>Whether a log line is a warning or an error, the lines a quiet console still shows.</summary>
    public static bool ConcernsUser(string line) =>
        line.StartsWith(WarningMark, StringComparison.Ordinal) || line.StartsWith(ErrorMark, StringComparison.Ordinal);

    public void Error(string line)
    {
        Errors.Add(line);
        Write(ErrorMark + line);
    }

    public bool Contains(string line) => recent.Contains(line);
}
