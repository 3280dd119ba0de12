namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// The soundtracks: short chiptune loops written as note rows. Each row is a run of steps (an
/// eighth note each): a note name like "A3" or "C#4" starts a note, "_" holds it, "." is silence.
/// Drums use "k" (kick), "s" (snare) and "h" (hat).
/// </summary>
public static class Music
{
    /// <summary>Music alone plays at this integrated loudness (both channels) at the authored slider levels.</summary>
    public const float LoudnessTarget = -18f;
    /// <summary>The music sources' own volume: the loudness is set in the clips themselves.</summary>
    public const float SourceVolume = 1f;
    /// <summary>Steps (eighth notes) to a bar; every row is whole bars long, so each loop is.</summary>
    public const int StepsPerBar = 8;
    /// <summary>How far a note held to a row's end rings into the next pass (under the clip's 0.3 s tail).</summary>
    private const float SeamRing = 0.2f;
    /// <summary>A mono clip heard in both channels reads 3 dB louder than on one.</summary>
    private static float ClipLoudness => LoudnessTarget - 3.01f - Decibels.FromLinear(FrontendContent.AuthoredMusic * SourceVolume);

    /// <summary>
    /// Bpm counts beats of two steps each. LeadDuty goes only to the square-wave lead; the bass and
    /// drums ignore it.
    /// </summary>
    private sealed record Track(string Name, float Bpm, string Lead, string Bass, string Drums, float LeadDuty = 0.5f);

    /// <summary>
    /// The space closing each string piece matters: without it the last token of one line and the
    /// first of the next would fuse into one.
    /// </summary>
    private static readonly Track Crypt = new("Crypt Walk", 112,
        Lead: "A4 _ C5 _ E5 _ D5 C5 B4 _ G4 _ A4 _ _ _ " +
              "A4 _ C5 _ E5 _ G5 F5 E5 _ D5 _ E5 _ _ _ " +
              "F5 _ E5 _ D5 _ C5 _ B4 _ C5 D5 E5 _ _ _ " +
              "A4 _ B4 C5 B4 _ G#4 _ A4 _ _ _ . . . . ",
        Bass: "A2 _ . A2 E3 _ . E3 G2 _ . G2 D3 _ . D3 " +
              "A2 _ . A2 E3 _ . E3 C3 _ . C3 G2 _ . G2 " +
              "F2 _ . F2 C3 _ . C3 G2 _ . G2 C3 _ . C3 " +
              "F2 _ . F2 E2 _ . E2 A2 _ . A2 E2 _ . . ",
        Drums: "k . h . s . h . k . h k s . h . k . h . s . h . k . h k s . h h " +
               "k . h . s . h . k . h k s . h . k . h . s . h . k k h . s s s s ");

    private static readonly Track Depths = new("Into the Depths", 96,
        Lead: "E4 _ _ G4 _ _ F#4 _ E4 _ _ _ B3 _ _ _ " +
              "E4 _ _ G4 _ _ A4 _ B4 _ _ _ A4 _ G4 _ " +
              "C5 _ _ B4 _ _ A4 _ G4 _ _ _ F#4 _ _ _ " +
              "E4 _ F#4 _ G4 _ F#4 _ E4 _ _ _ _ _ . . ",
        Bass: "E2 _ _ _ E2 _ _ _ C3 _ _ _ B2 _ _ _ " +
              "E2 _ _ _ E2 _ _ _ A2 _ _ _ B2 _ _ _ " +
              "A2 _ _ _ A2 _ _ _ E2 _ _ _ B2 _ _ _ " +
              "C3 _ _ _ B2 _ _ _ E2 _ _ _ E2 _ . . ",
        Drums: "k . . h s . . h k . k h s . . h k . . h s . . h k . k h s . h h " +
               "k . . h s . . h k . k h s . . h k . . h s . h . k k k h s s h h ",
        LeadDuty: 0.25f);

    private static readonly Track Torchlight = new("Torchlight", 132,
        Lead: "D5 . D5 F5 A5 _ G5 F5 E5 . E5 G5 A5 _ _ _ " +
              "D5 . D5 F5 A5 _ C6 A5 G5 _ E5 _ F5 _ _ _ " +
              "A#4 _ D5 _ F5 _ E5 D5 C5 _ E5 _ G5 _ _ _ " +
              "A5 G5 F5 E5 D5 _ C#5 _ D5 _ _ _ . . . . ",
        Bass: "D3 D3 . D3 A2 A2 . A2 C3 C3 . C3 A2 A2 . A2 " +
              "D3 D3 . D3 A2 A2 . A2 A#2 A#2 . A#2 C3 C3 . C3 " +
              "A#2 A#2 . A#2 F2 F2 . F2 C3 C3 . C3 G2 G2 . G2 " +
              "A2 A2 . A2 A2 A2 . A2 D3 D3 . D3 D2 . . . ",
        Drums: "k h s h k h s h k h s h k k s h k h s h k h s h k h s h k s s s " +
               "k h s h k h s h k h s h k k s h k h s h k h s h k k s h s s s s ",
        LeadDuty: 0.125f);

    private static readonly Track Menu = new("Undercroft", 84,
        Lead: "A3 _ E4 _ A4 _ G4 _ E4 _ _ _ D4 _ E4 _ " +
              "C4 _ G4 _ C5 _ B4 _ G4 _ _ _ E4 _ _ _ ",
        Bass: "A2 _ _ _ _ _ _ _ F2 _ _ _ _ _ _ _ " +
              "C3 _ _ _ _ _ _ _ E2 _ _ _ _ _ _ _ ",
        Drums: "k . . . h . . . k . . . h . . . k . . . h . . . k . k . h . h . ",
        LeadDuty: 0.5f);

    // The boss fights: faster, darker, one theme per boss.
    private static readonly Track TarvelTheme = new("Tarvel's Leap", 140,
        Lead: "E4 E4 G4 E4 A4 _ G4 E4 D4 D4 E4 D4 B3 _ _ _ " +
              "E4 E4 G4 E4 B4 _ A4 G4 A4 _ G4 _ E4 _ _ _ ",
        Bass: "E2 . E2 . E2 . E2 E3 D2 . D2 . D2 . D2 D3 " +
              "C2 . C2 . C2 . C2 C3 B1 . B1 . B1 B1 B1 . ",
        Drums: "k . s k k . s . k . s k k s s s ",
        LeadDuty: 0.25f);

    private static readonly Track MorrikTheme = new("Morrik's Dirge", 100,
        Lead: "D4 _ _ F4 _ _ E4 _ C#4 _ _ _ D4 _ _ _ " +
              "A4 _ _ G4 _ _ F4 _ E4 _ _ _ D4 _ _ _ ",
        Bass: "D2 _ D2 _ D2 _ D2 _ A1 _ A1 _ A1 _ A1 _ " +
              "A#1 _ A#1 _ A#1 _ A#1 _ A1 _ A1 _ D2 _ _ _ ",
        Drums: "k . . h s . h . k . k h s . h h ",
        LeadDuty: 0.5f);

    private static readonly Track QuilloTheme = new("Quillo's Aim", 150,
        Lead: "B4 . B4 . D5 . B4 . A4 . G4 . F#4 _ _ _ " +
              "B4 . B4 . E5 . D5 . C5 . B4 . A4 _ _ _ ",
        Bass: "E2 E2 E3 E2 E2 E2 E3 E2 D2 D2 D3 D2 D2 D2 D3 D2 " +
              "C2 C2 C3 C2 C2 C2 C3 C2 B1 B1 B2 B1 B1 B1 B2 B1 ",
        Drums: "k h k h s h k h k h k h s h s s ",
        LeadDuty: 0.125f);

    /// <summary>
    /// Order is by stage, not by declaration above: Boss(2) reads index 1, Quillo, while Boss(0) or
    /// Boss(4) falls back to index 0, Tarvel.
    /// </summary>
    private static readonly Lazy<SoundClip>[] boss =
    {
        new(() => Render(TarvelTheme)), new(() => Render(QuilloTheme)), new(() => Render(MorrikTheme)),
    };

    /// <summary>The boss fight's music of a stage (1 Tarvel, 2 Quillo, 3 Morrik); other stages hear the first.</summary>
    public static SoundClip[] Boss(int stage) => new[] { boss[stage is >= 1 and <= RunRules.LastStage ? stage - 1 : 0].Value };

    /// <summary>The intro's slow waltz of Grey Ford: a music box over a low drone.</summary>
    private static readonly Track Ford = new("Grey Ford", 72,
        Lead: "E5 _ B4 _ G4 _ A4 _ B4 _ _ _ E4 _ _ _ " +
              "F#4 _ G4 _ A4 _ B4 _ D5 _ C5 _ B4 _ _ _ " +
              "C5 _ B4 _ A4 _ G4 _ F#4 _ G4 _ A4 _ _ _ " +
              "B4 _ A4 _ G4 _ F#4 _ E4 _ _ _ _ _ _ _ ",
        Bass: "E2 _ _ _ _ _ _ _ C3 _ _ _ _ _ _ _ " +
              "D3 _ _ _ _ _ _ _ G2 _ _ _ _ _ _ _ " +
              "A2 _ _ _ _ _ _ _ E2 _ _ _ _ _ _ _ " +
              "B2 _ _ _ _ _ _ _ E2 _ _ _ _ _ _ _ ",
        Drums: ". . . . h . . . . . . . h . . . ",
        LeadDuty: 0.125f);

    /// <summary>
    /// Keep this order in step with DungeonTrackNames. Reading Dungeon renders all three tracks at
    /// once, not just the one about to play.
    /// </summary>
    private static readonly Lazy<SoundClip>[] dungeon =
    {
        new(() => Render(Crypt)), new(() => Render(Depths)), new(() => Render(Torchlight)),
    };
    private static readonly Lazy<SoundClip> menu = new(() => Render(Menu));
    private static readonly Lazy<SoundClip> ford = new(() => Render(Ford));

    /// <summary>The dungeon's music pool.</summary>
    public static SoundClip[] Dungeon => Array.ConvertAll(dungeon, l => l.Value);
    public static SoundClip MenuTheme => menu.Value;
    public static SoundClip ComicTheme => ford.Value;
    /// <summary>
    /// Takes the names from the tracks themselves, so listing them renders no audio.
    /// </summary>
    public static IReadOnlyList<string> DungeonTrackNames => new[] { Crypt.Name, Depths.Name, Torchlight.Name };

    /// <summary>
    /// A track as a lazy clip: its length is counted from the notes at once, its samples are made on
    /// first play (or by <see cref="PrepareAll"/>), so a run without sound never makes them.
    /// </summary>
    private static SoundClip Render(Track t)
    {
        var (timing, loop) = Score(t, new Synth(Length(t), timingOnly: true));
        return new SoundClip(t.Name, () => Score(t, new Synth(Length(t))).Synth.SongSamples(loop, ClipLoudness), Synth.Rate, timing.Seconds, loop);
    }

    private static float Length(Track t)
    {
        float step = 60f / t.Bpm / 2f;
        int steps = Math.Max(Parse(t.Lead).Count, Math.Max(Parse(t.Bass).Count, t.Drums.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length));
        return steps * step + 0.3f;
    }

    /// <summary>Lays the track's notes into <paramref name="s"/>; gives it back with the loop's length in samples.</summary>
    private static (Synth Synth, int Loop) Score(Track t, Synth s)
    {
        float step = 60f / t.Bpm / 2f;
        var lead = Parse(t.Lead);
        var bass = Parse(t.Bass);
        var drums = t.Drums.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int steps = Math.Max(lead.Count, Math.Max(bass.Count, drums.Length));
        // A note held to the end of its row rings on past the loop point (into the tail laid over the
        // next pass) instead of leaving a rest at the seam; well inside the clip's counted length.
        float Held(int start, int len, int row, float gate) => start + len == row ? len * step + SeamRing : len * step * gate;
        foreach (var (start, len, f) in Notes(lead))
            s.Voice(Wave.Square, start * step, Held(start, len, lead.Count, 0.95f), f, f, 0.13f, attack: 0.01f, duty: t.LeadDuty, curve: 0.7f, vibrato: len > 2 ? 5 : 0);
        foreach (var (start, len, f) in Notes(bass))
            s.Voice(Wave.Triangle, start * step, Held(start, len, bass.Count, 0.9f), f, f, 0.3f, attack: 0.005f, curve: 0.5f);
        // The drum row repeats as often as the melody needs.
        for (int i = 0; i < steps; i++)
        {
            float at = i * step;
            switch (drums[i % drums.Length])
            {
                case "k": s.Voice(Wave.Triangle, at, 0.12f, 150, 45, 0.45f); break;
                case "s": s.Voice(Wave.Noise, at, 0.12f, 5000, 2500, 0.22f); break;
                case "h": s.Voice(Wave.Noise, at, 0.04f, 11000, 11000, 0.08f); break;
            }
        }
        // The loop is the rows' whole bars; what rings past them is the tail laid over the next pass.
        return (s, (int)Math.Round(steps * (double)step * Synth.Rate));
    }

    /// <summary>
    /// Makes every track now, on a worker from the program's start, the opening scenes' first: a
    /// scene that asks for one being made waits only for the rest of it.
    /// </summary>
    public static void PrepareAll()
    {
        _ = MenuTheme.Samples; _ = ComicTheme.Samples;
        foreach (var c in Dungeon) _ = c.Samples;
        foreach (var b in boss) _ = b.Value.Samples;
    }

    /// <summary>Steps in a track's longest row (for checking that each is whole bars).</summary>
    public static IEnumerable<(string Name, int Steps)> TrackSteps()
    {
        foreach (var t in new[] { Crypt, Depths, Torchlight, Menu, TarvelTheme, MorrikTheme, QuilloTheme, Ford })
            yield return (t.Name, Math.Max(Parse(t.Lead).Count, Math.Max(Parse(t.Bass).Count, t.Drums.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length)));
    }

    /// <summary>
    /// Dropping empty entries keeps the trailing space from becoming an extra step, which Frequency
    /// would fail on.
    /// </summary>
    private static List<string> Parse(string row) => row.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// Yields one entry per note, in steps rather than seconds: "A4 _ C5" gives (0, 2, 440) and (2,
    /// 1, 523.25).
    /// </summary>
    private static IEnumerable<(int start, int length, float freq)> Notes(List<string> steps)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var tok = steps[i];
            // The index moves one step at a time, so steps already counted into a held note come
            // round again and are skipped here. A "_" after a rest has no note to hold and is
            // silent too.
            if (tok is "." or "_") continue;
            int len = 1;
            while (i + len < steps.Count && steps[i + len] == "_") len++;
            yield return (i, len, Frequency(tok));
        }
    }

    /// <summary>Equal temperament from A4 = 440 Hz; names like "C#4" or "A#2".</summary>
    public static float Frequency(string note)
    {
        // Counted from C because octave numbers change at C, not at A: A4 lies nine semitones
        // above C4.
        int[] offsets = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G from C
        int letter = "ABCDEFG".IndexOf(char.ToUpperInvariant(note[0]));
        if (letter < 0) throw new FormatException($"not a note: {note}");
        int semis = offsets[letter];
        int k = 1;
        // Only sharps are understood. A flat such as "Bb3" leaves "b3" for the octave, and
        // int.Parse throws a FormatException.
        if (k < note.Length && note[k] == '#') { semis++; k++; }
        int octave = int.Parse(note.AsSpan(k), System.Globalization.CultureInfo.InvariantCulture);
        // MIDI numbering, where C-1 is 0 and A4 is (4 + 1) * 12 + 9 = 69, the reference that
        // yields exactly 440 Hz. C5 is 72, three semitones up, about 523.25 Hz.
        int midi = (octave + 1) * 12 + semis;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
