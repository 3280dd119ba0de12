/*
 * Synthesises the magicians' spoken lines and their shared summoning sound, each on first use and
 * then kept. Lines looks up a kind's lazy entry, and reading its value runs the loop in Set, which
 * turns each row of pitches into one clip.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Kind = Undercroft.Game.Enemies.Magician_Enemy.TypeOfEnemy;

/// <summary>The magicians' voices: short synthesised syllable runs in each one's own timbre.</summary>
public static class MagicianVoices
{
    private static readonly Lazy<SoundClip> summon = new(() => new Synth(0.6f)
        .Voice(Wave.Triangle, 0, 0.5f, 300, 1200, 0.25f, attack: 0.05f, vibrato: 14)
        .Voice(Wave.Noise, 0, 0.4f, 5000, 9000, 0.1f, attack: 0.1f).Clip("summon"), LazyThreadSafetyMode.ExecutionAndPublication);

    public static SoundClip Summon => summon.Value;

    /// <summary>
    /// Each inner array is one phrase and each number a syllable's starting pitch in hertz. Filling
    /// the table only creates the lazies; no sound is made yet.
    /// </summary>
    private static readonly Dictionary<Kind, Lazy<SoundClip[]>> lines = new()
    {
        // Rosk: a rough low growl in syllables.
        [Kind.Rosk] = Set(Kind.Rosk, Wave.Saw, 0.26f, 8, new[] { 140, 110, 160 }, new[] { 120, 150, 90 }, new[] { 170, 130, 100, 80 }),
        // Vambrel: a buzzing nasal chatter.
        [Kind.Vambrel] = Set(Kind.Vambrel, Wave.Square, 0.2f, 28, new[] { 420, 380, 460 }, new[] { 500, 350 }, new[] { 380, 440, 380, 520 }),
        // Umbrik: a thin whisper, high and breathy.
        [Kind.Umbrik] = Set(Kind.Umbrik, Wave.Triangle, 0.22f, 5, new[] { 660, 720 }, new[] { 700, 600, 800 }, new[] { 760, 640, 560 }),
        // Morrik: a deep slow chant.
        [Kind.Morrik] = Set(Kind.Morrik, Wave.Triangle, 0.34f, 4, new[] { 90, 80, 100 }, new[] { 110, 70 }, new[] { 85, 95, 75, 65 }),
    };

    /// <summary>
    /// Callers share the one cached array, so writing to it would alter that kind's voice
    /// everywhere. A kind without an entry throws KeyNotFoundException.
    /// </summary>
    public static SoundClip[] Lines(Kind k) => lines[k].Value;

    private static Lazy<SoundClip[]> Set(Kind k, Wave wave, float volume, float vibrato, params int[][] phrases) => new(() =>
    {
        var clips = new SoundClip[phrases.Length];
        for (int i = 0; i < phrases.Length; i++)
        {
            var t = phrases[i];
            const float syllable = 0.13f;
            // Three syllables give 0.49 s: the last starts at 0.26 and ends near 0.403, inside the
            // clip.
            var synth = new Synth(t.Length * syllable + 0.1f);
            for (int j = 0; j < t.Length; j++)
            {
                float f = t[j];
                // Each syllable glides to the next one's pitch and the last drops by 15%: 140,
                // 110, 160 ends by sliding from 160 to 136.
                float next = j + 1 < t.Length ? t[j + 1] : f * 0.85f;
                // A syllable lasts 0.143 s but the next starts after 0.13, so they overlap
                // slightly; the short noise burst marks each onset.
                synth.Voice(wave, j * syllable, syllable * 1.1f, f, next, volume, attack: 0.02f, vibrato: vibrato, duty: 0.35f, curve: 1.2f)
                     .Voice(Wave.Noise, j * syllable, 0.04f, 3000, 1500, volume * 0.3f);
            }
            clips[i] = synth.Clip($"{k}_line{i}".ToLowerInvariant());
        }
        return clips;
    }, LazyThreadSafetyMode.ExecutionAndPublication);
}
