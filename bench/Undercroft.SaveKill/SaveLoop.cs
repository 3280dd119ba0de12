using System.Globalization;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

namespace Undercroft.SaveKill;

/// <summary>
/// The child of the kill test: the real dungeon scene, taking the portal again and again. Before
/// each transition it writes, in the same store, what that transition must commit; a start after a
/// kill can then tell a whole state from a mixture of two.
/// </summary>
public static class SaveLoop
{
    public const string GenKey = "killtest.gen", ExpectKey = "killtest.expect";
    private const float Dt = 1f / 60f;

    /// <summary>How to start this program as a child: the dotnet host and the arguments before "loop DIR".</summary>
    public static (string file, string[] args) ChildCommand()
    {
        var dll = typeof(SaveLoop).Assembly.Location;
        var config = Path.ChangeExtension(dll, ".runtimeconfig.json");
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        return File.Exists(config) ? (host, new[] { "exec", dll }) : (host, new[] { "exec", "--runtimeconfig", FindConfig(), dll });
    }

    /// <summary>When this assembly was copied into another program's folder, that program's runtime settings serve.</summary>
    private static string FindConfig() =>
        Directory.GetFiles(AppContext.BaseDirectory, "*.runtimeconfig.json").First();

    /// <summary>A host on the folder with the game's scenes, in the dungeon, past the catalogue's load.</summary>
    public static Host StartDungeon(string dir, int seed, List<string>? log = null)
    {
        var host = new Host(new HostOptions { Seed = seed, DataDir = dir, LogSink = log is null ? null : log.Add });
        GameScenes.Register(host);
        host.LoadScene(SceneIds.Dungeon);
        host.Run(75, Dt);
        return host;
    }

    /// <summary>The name every folder a kill run makes for itself starts with, under the temp folder.</summary>
    public const string TempPrefix = "undercroft-kill-";

    public static string NewTempFolder() => Directory.CreateTempSubdirectory(TempPrefix).FullName;

    private static bool IsKillRunTemp(string dir)
    {
        var full = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar);
        return Path.GetFileName(full).StartsWith(TempPrefix, StringComparison.Ordinal)
            && string.Equals(Path.GetDirectoryName(full), Path.GetFullPath(Path.GetTempPath()).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
    }

    private static volatile bool parentGone;

    /// <summary>
    /// The parent holds the write end of our standard input and never writes: its end means the
    /// parent is gone (a test run stopped, a killed bench), so nobody will kill us or remove the
    /// folder. We then stop saving and remove it ourselves, when it is one a kill run made.
    /// </summary>
    private static void WatchParent(string dir)
    {
        var watcher = new Thread(() =>
        {
            try { while (Console.In.Read() >= 0) { } } catch (IOException) { }
            parentGone = true;
            Thread.Sleep(TimeSpan.FromSeconds(10)); // a transition in flight ends sooner; a stuck one does not hold us
            RemoveIfTemp(dir);
            Environment.Exit(0);
        })
        { IsBackground = true, Name = "parent watch" };
        watcher.Start();
    }

    private static void RemoveIfTemp(string dir)
    {
        if (!IsKillRunTemp(dir)) return;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static int Run(string dir)
    {
        WatchParent(dir);
        var host = StartDungeon(dir, Environment.ProcessId);
        var s = host.Scene!;
        var gm = s.FindComponent<GameManager>()!;
        var info = gm.Info!;
        var player = s.FindComponent<Player>()!;
        var weapons = s.FindComponent<Weapons>()!;
        var prefs = host.Prefs;
        // NPC templates by the names the catalogue file uses, to keep the NPC list changing.
        var content = ContentSet.Build(null);
        var npcTemplates = new[] { content.Items.Hermit, content.Items.Merchant }.Select(o => o.GetComponent<NPC>()!).ToList();
        Console.WriteLine("ready");
        Console.Out.Flush();
        while (!parentGone)
        {
            int gen = prefs.GetInt(GenKey) + 1;
            player.health = 1 + gen % RunRules.MaxHealth;
            var held = player.WeaponInHand!.GetComponent<Weapon>()!;
            held.weapon_id = gen % weapons.weaponsData.AllWeaponsList.Count;
            // Every transition changes both catalogues: one weapon drawn (the tiers refilled when spent), the NPC list turned.
            var d = weapons.weaponsData;
            if (d.RareWeaponsList.Count + d.EpicWeaponsList.Count + d.LegendaryWeaponsList.Count == 0)
            {
                d.RareWeaponsList.AddRange(d.AllWeaponsList);
                weapons.FillListsFromData();
            }
            weapons.GetRandomWeapon();
            if (info.npcs?.weaponsData.AllWeaponsList is { } npcList)
            {
                if (npcList.Count < 2) { npcList.Clear(); npcList.AddRange(npcTemplates); }
                else { npcList.Add(npcList[0]); npcList.RemoveAt(0); }
            }

            int stage = info.level[0, 0], level = info.level[0, 1];
            bool boss = level == gm.LevelsForNextStage && gen % 2 == 0;
            var (s2, l2) = boss ? (stage + 1, 1) : level != gm.LevelsForNextStage ? (stage, level + 1) : (stage, level);
            int ads = prefs.HasKey(Keys.Ads) ? prefs.GetInt(Keys.Ads) : 0;
            int ads2 = (ads + 1) % RunRules.AdsPeriod;
            var expect = new Expected(gen, s2, l2, player.health, held.weapon_id, ads2, Expected.TiersOf(weapons), Expected.NpcsOf(info.npcs));
            prefs.SetInt(GenKey, gen);
            prefs.SetString(ExpectKey, expect.ToString());
            gm.NextLevel(boss);
        }
        RemoveIfTemp(dir);
        return 0;
    }
}

/// <summary>What one transition commits, in a form the store can hold as one text.</summary>
public sealed record Expected(int Gen, int Stage, int Level, int Health, int WeaponId, int Ads, string WeaponTiers, string Npcs)
{
    public override string ToString() => string.Join("|", Gen, Stage, Level, Health, WeaponId, Ads, WeaponTiers, Npcs);

    public static Expected Parse(string text)
    {
        var p = text.Split('|');
        int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
        return new Expected(I(0), I(1), I(2), I(3), I(4), I(5), p[6], p[7]);
    }

    public static string TiersOf(Weapons w)
    {
        var d = w.weaponsData;
        string Ids(List<Weapon> l) => string.Join(",", l.Select(x => x.weapon_id));
        return string.Join(";", Ids(d.AllWeaponsList), Ids(d.RareWeaponsList), Ids(d.EpicWeaponsList), Ids(d.LegendaryWeaponsList), Ids(d.SpecialWeaponsList));
    }

    public static string NpcsOf(NPCs? n) => n is null ? "" : string.Join(",", n.weaponsData.AllWeaponsList.Select(x => x.Object.Name));
}
