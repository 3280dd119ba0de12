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
Console.Error.WriteLine("usage: Undercroft.SaveKill loop DIR | kill N [DIR]");
return 2;
