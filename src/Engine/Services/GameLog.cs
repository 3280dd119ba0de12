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

    public void Error(string line)
    {
        Errors.Add(line);
        Write("ERROR " + line);
    }

    public bool Contains(string line) => recent.Contains(line);
}
