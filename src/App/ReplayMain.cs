using Undercroft.Engine;
using Undercroft.Game.Player;

namespace Undercroft.App;

/// <summary>
/// --replay: reads the recording (a damaged or foreign one is refused with its reason, exit 2),
/// plays it in a throw-away data folder that holds the saves it started from (so the player's own
/// saves and run history stay untouched), and judges it: exit 0 when every check matched, exit 3
/// with the first differing frame and what differed.
/// </summary>
public static class ReplayMain
{
    public delegate int Player(AppOptions o, RunPlayback playback, TextWriter stdout, TextWriter stderr);

    public static int Run(AppOptions asked, TextWriter stdout, TextWriter stderr, Player play)
    {
        RunRecording.Loaded rec;
        try { rec = RunRecording.Read(asked.Replay!); }
        catch (RecordingException e)
        {
            stderr.WriteLine($"Undercroft: cannot replay: {e.Message}");
            return AppMain.ExitUsage;
        }
        if (RunTapes.Refusal(rec.Header) is { } why)
        {
            stderr.WriteLine($"Undercroft: cannot replay {asked.Replay}: {why}");
            return AppMain.ExitUsage;
        }
        if (rec.Frames.Count == 0)
        {
            stderr.WriteLine($"Undercroft: cannot replay {asked.Replay}: it holds no frames");
            return AppMain.ExitUsage;
        }
        var dir = Directory.CreateTempSubdirectory("undercroft-replay-").FullName;
        try
        {
            var o = RunTapes.ReplayOptions(asked, rec.Header, dir);
            if (rec.Truncated) stdout.WriteLine($"replay: {asked.Replay} ends early (the run was cut off); replaying its {rec.Frames.Count} whole frames");
            return play(o, new RunPlayback(rec), stdout, stderr);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The exit code of a replay that ran without a fault, and its one line.</summary>
    public static int Verdict(RunPlayback p, Host host, TextWriter stdout, TextWriter stderr, List<string> faults)
    {
        if (p.Mismatch is { } m)
        {
            var line = $"replay departs from the recording at frame {m.Frame}: {RunTapes.Differences(m)}";
            host.Log.Write(line);
            stderr.WriteLine($"Undercroft: {line}");
            faults.Add(line);
            return AppMain.ExitReplayMismatch;
        }
        int checks = 0;
        foreach (var d in p.Recording.Digests) if (d.Frame <= p.FramesReplayed) checks++;
        var ok = $"replay: {p.FramesReplayed} of {p.Recording.Frames.Count} frames, {checks} checks matched";
        host.Log.Write(ok);
        stdout.WriteLine(ok);
        return AppMain.ExitOk;
    }
}
