using Undercroft.SaveKill;

// loop DIR: play level transitions on DIR until killed.  kill N [DIR]: kill such a loop N times and check every start.
if (args.Length >= 2 && args[0] == "loop") return SaveLoop.Run(args[1]);
if (args.Length >= 2 && args[0] == "kill" && int.TryParse(args[1], out int kills) && kills > 0)
{
    var dir = args.Length >= 3 ? args[2] : SaveLoop.NewTempFolder();
    var counts = KillRun.Run(SaveLoop.ChildCommand(), dir, kills, seed: kills, progress: Console.Out);
    Console.WriteLine(counts);
    return counts.Mixed == 0 && counts.Torn == 0 ? 0 : 1;
}
// damage [DIR]: the damaged-file run over the settings, the run history and recordings.
if (args.Length >= 1 && args[0] == "damage")
{
    var dir = args.Length >= 2 ? args[1] : Directory.CreateTempSubdirectory("undercroft-damage-").FullName;
    var counts = DamageRun.Run(dir, TimeSpan.FromSeconds(20), Console.Out);
    Console.WriteLine(counts);
    return counts.Crashes == 0 && counts.Hangs == 0 && counts.Nonsense == 0 ? 0 : 1;
}
if (args.Length >= 3 && args[0] == "damage-one") return DamageRun.One(args[1], args[2]);
Console.Error.WriteLine("usage: Undercroft.SaveKill loop DIR | kill N [DIR] | damage [DIR]");
return 2;
