using System.Diagnostics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

namespace Undercroft.SaveKill;

public sealed record KillCounts(int Kills, int WholeOld, int WholeNew, int Mixed, int Torn, int Commits, int InsideWrite, List<string> Faults)
{
    public override string ToString() =>
        $"{Kills} kills: {WholeOld} whole old, {WholeNew} whole new, {Mixed} mixed, {Torn} torn; {InsideWrite} landed inside a file write (a temp file was left); {Commits} commits reached the disk" +
        (Faults.Count > 0 ? Environment.NewLine + string.Join(Environment.NewLine, Faults.Take(10)) : "");
}

/// <summary>
/// Starts the saving loop, kills it at a random instant once it is saving, and checks what the
/// next start finds: the store as committed, and the level the game builds from it.
/// </summary>
public static class KillRun
{
    public static KillCounts Run((string file, string[] args) child, string dir, int kills, int seed, TextWriter? progress = null)
    {
        var rnd = new Random(seed);
        int old = 0, fresh = 0, mixed = 0, torn = 0, lastGen = 0, inside = 0;
        var faults = new List<string>();
        for (int k = 0; k < kills; k++)
        {
            var psi = new ProcessStartInfo(child.file) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in child.args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("loop");
            psi.ArgumentList.Add(dir);
            using (var p = Process.Start(psi)!)
            {
                var ready = p.StandardOutput.ReadLineAsync();
                if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result != "ready")
                {
                    try { p.Kill(); } catch (InvalidOperationException) { }
                    faults.Add($"kill {k}: the child did not start: {p.StandardError.ReadToEnd()}");
                    torn++;
                    continue;
                }
                // A transition takes some milliseconds, most of it flushing three files: past the first ones
                // (slower while the code warms up), a random instant almost always falls inside a save.
                Thread.Sleep(rnd.Next(20, 250));
                SpinWait(rnd.Next(0, 20_000));
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }

            // A temp file left behind shows the kill landed inside a write; the next start clears them, as the program does.
            if (AtomicFile.RemoveStrayTemps(dir, null) > 0) inside++;
            var (verdict, gen, why) = Check(dir);
            switch (verdict)
            {
                case Verdict.Torn: torn++; faults.Add($"kill {k}: torn: {why}"); break;
                case Verdict.Mixed: mixed++; faults.Add($"kill {k}: mixed: {why}"); break;
                default:
                    if (gen < lastGen) { mixed++; faults.Add($"kill {k}: went back from commit {lastGen} to {gen}"); }
                    else if (gen == lastGen) old++;
                    else fresh++;
                    lastGen = Math.Max(lastGen, gen);
                    break;
            }
            if (progress is not null && (k + 1) % 100 == 0) progress.WriteLine($"{k + 1} kills: {old} old, {fresh} new, {mixed} mixed, {torn} torn");
        }
        return new KillCounts(kills, old, fresh, mixed, torn, lastGen, inside, faults);
    }

    private static void SpinWait(int iterations)
    {
        for (int i = 0; i < iterations; i++) Thread.SpinWait(10);
    }

    public enum Verdict { Whole, Mixed, Torn }

    /// <summary>Reads the folder as a fresh launch does, and compares it with what its last commit promised.</summary>
    public static (Verdict verdict, int gen, string why) Check(string dir)
    {
        var storeLog = new GameLog();
        var store = new Preferences(Path.Combine(dir, Preferences.FileName), storeLog);
        if (storeLog.Recent.Count > 0) return (Verdict.Torn, 0, string.Join("; ", storeLog.Recent));
        if (!store.HasKey(SaveLoop.ExpectKey))
            return store.Keys.Any() ? (Verdict.Mixed, 0, "values without their commit record") : (Verdict.Whole, 0, "");
        var e = Expected.Parse(store.GetString(SaveLoop.ExpectKey));
        var raw = (store.GetInt(SaveLoop.GenKey), store.GetInt(Keys.Stage), store.GetInt(Keys.Level), store.GetInt(Keys.Health), store.GetInt(Keys.WeaponId), store.GetInt(Keys.Ads));
        if (raw != (e.Gen, e.Stage, e.Level, e.Health, e.WeaponId, e.Ads))
            return (Verdict.Mixed, e.Gen, $"store {raw} against commit {e}");

        // The game's own start on this folder.
        var lines = new List<string>();
        var host = SaveLoop.StartDungeon(dir, seed: e.Gen, lines);
        var s = host.Scene!;
        var info = s.FindComponent<Levelnfo>()!;
        var damage = lines.Where(l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("does not match", StringComparison.Ordinal)).ToList();
        if (damage.Count > 0) return (Verdict.Torn, e.Gen, string.Join("; ", damage));
        int stage = Math.Clamp(e.Stage, 1, RunRules.LastStage);
        var loaded = (info.level[0, 0], info.level[0, 1], s.FindComponent<Player>()!.health,
            s.FindComponent<Player>()!.WeaponInHand!.GetComponent<Weapon>()!.weapon_id, host.Prefs.GetInt(Keys.Ads));
        if (loaded != (stage, e.Level, e.Health, e.WeaponId, e.Ads))
            return (Verdict.Mixed, e.Gen, $"level start {loaded} against commit {e}");
        var tiers = Expected.TiersOf(s.FindComponent<Weapons>()!);
        if (tiers != e.WeaponTiers) return (Verdict.Mixed, e.Gen, $"weapon catalogue {tiers} against {e.WeaponTiers}");
        // The NPC catalogue as the level start reads it (the file, or the committed copy when a cut-off save left a newer file).
        if (store.GetInt(Keys.HasNPCSaved) == 1)
        {
            string? copy = store.HasKey(Keys.AllNPCList) ? store.GetString(Keys.AllNPCList) : null;
            if (!SavedCatalogue.TryRead(host, Path.Combine(dir, "NPCData.json"), copy, out var root) || root["AllWeaponsList"] is not System.Text.Json.Nodes.JsonArray names)
                return (Verdict.Torn, e.Gen, "the saved NPC catalogue cannot be read");
            var read = string.Join(",", names.Select(n => n!.GetValue<string>()));
            if (read != e.Npcs) return (Verdict.Mixed, e.Gen, $"NPC catalogue [{read}] against commit [{e.Npcs}]");
        }
        return (Verdict.Whole, e.Gen, "");
    }
}
