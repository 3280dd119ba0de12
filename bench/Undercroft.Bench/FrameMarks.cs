using System.Diagnostics.Tracing;

namespace Undercroft.Bench;

/// <summary>
/// Marks in a trace (`dotnet-trace collect --providers Undercroft-Bench,...`): where each fight frame
/// starts, and which of them created no object, so a trace's allocation samples can be cut down to
/// the quiet frames. Nothing is written unless a trace listens.
/// </summary>
[EventSource(Name = "Undercroft-Bench")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1)] public void FrameBegins(int frame) { if (IsEnabled()) WriteEvent(1, frame); }
    [Event(2)] public void FrameQuiet(int frame) { if (IsEnabled()) WriteEvent(2, frame); }
}
