namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>
/// Checks the saved run as it comes back from the store: a value of the wrong type, not finite,
/// or out of its range counts as absent or is clamped, with one log line naming the key. The
/// store in memory is mended at once, so every later reader sees only sound values and the line
/// is written once however many scenes read the key.
/// </summary>
public static class SavedRun
{
    /// <summary>The mixer's usable range in decibels.</summary>
    public const float MinVolume = -80f, MaxVolume = 20f;

    public static void Check(Preferences prefs, GameLog log, int levelsPerStage)
    {
        levelsPerStage = Math.Max(1, levelsPerStage);
        IntIn(prefs, log, Keys.Stage, 1, RunRules.LastStage, clamp: true);
        // A saved stage always comes with a level: its first one when the level is missing or unusable.
        IntIn(prefs, log, Keys.Level, 1, levelsPerStage, clamp: true, absentTo: prefs.HasKey(Keys.Stage) ? 1 : null);
        IntIn(prefs, log, Keys.Health, 1, RunRules.MaxHealth, clamp: true);
        IntIn(prefs, log, Keys.Ads, 0, RunRules.AdsPeriod - 1, clamp: false);
        IntIn(prefs, log, Keys.WeaponId, 0, int.MaxValue, clamp: false);
        IntIn(prefs, log, Keys.HasWeaponsSaved, 0, 1, clamp: false);
        IntIn(prefs, log, Keys.HasNPCSaved, 0, 1, clamp: false);
        Text(prefs, log, Keys.AllWeaponsList);
        Text(prefs, log, Keys.AllNPCList);
        Volume(prefs, log, Keys.MusicVolume);
        Volume(prefs, log, Keys.MasterVolume);
    }

    /// <summary>The saved weapon id when the catalogue has it, else 0 (the first weapon) with one log line.</summary>
    public static int WeaponId(Preferences prefs, GameLog log, int catalogueSize)
    {
        int id = prefs.KindOf(Keys.WeaponId) == PrefKind.Int ? prefs.GetInt(Keys.WeaponId) : 0;
        if (id >= 0 && id < catalogueSize) return id;
        log.Write($"save: {Keys.WeaponId} {id} is not in the catalogue of {catalogueSize}; starting with weapon 0");
        prefs.SetInt(Keys.WeaponId, 0);
        return 0;
    }

    private static void IntIn(Preferences prefs, GameLog log, string key, int min, int max, bool clamp, int? absentTo = null)
    {
        var kind = prefs.KindOf(key);
        if (kind is null)
        {
            if (absentTo is { } v) prefs.SetInt(key, v);
            return;
        }
        if (kind != PrefKind.Int)
        {
            string shown = kind == PrefKind.Float ? prefs.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture) : "a text";
            Drop(prefs, log, key, $"holds {shown}, not a whole number", absentTo);
            return;
        }
        int value = prefs.GetInt(key);
        if (value >= min && value <= max) return;
        if (clamp)
        {
            int mended = Math.Clamp(value, min, max);
            log.Write($"save: {key} {value} is outside {min}..{max}; using {mended}");
            prefs.SetInt(key, mended);
            return;
        }
        Drop(prefs, log, key, $"{value} is outside {min}..{max}", absentTo);
    }

    private static void Drop(Preferences prefs, GameLog log, string key, string why, int? absentTo)
    {
        if (absentTo is { } v)
        {
            log.Write($"save: {key} {why}; using {v}");
            prefs.SetInt(key, v);
        }
        else
        {
            log.Write($"save: {key} {why}; ignored");
            prefs.DeleteKey(key);
        }
    }

    private static void Text(Preferences prefs, GameLog log, string key)
    {
        if (prefs.KindOf(key) is { } kind && kind != PrefKind.String) Drop(prefs, log, key, "is not a text", null);
    }

    private static void Volume(Preferences prefs, GameLog log, string key)
    {
        var kind = prefs.KindOf(key);
        if (kind is null) return;
        if (kind == PrefKind.String) { Drop(prefs, log, key, "is not a number", null); return; }
        float v = prefs.GetFloat(key);
        if (!float.IsFinite(v)) { Drop(prefs, log, key, $"{v} is not a finite level", null); return; }
        if (v < MinVolume || v > MaxVolume)
        {
            float mended = Math.Clamp(v, MinVolume, MaxVolume);
            log.Write($"save: {key} {v} dB is outside {MinVolume}..{MaxVolume}; using {mended}");
            prefs.SetFloat(key, mended);
        }
    }
}
