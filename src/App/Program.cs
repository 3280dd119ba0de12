using Undercroft.Engine;

namespace Undercroft.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var host = new Host(new HostOptions { Headless = true, LogSink = Console.WriteLine });
        host.Scenes.Register(0, "Menu", _ => { });
        host.LoadScene(0);
        host.Run(10);
        Console.WriteLine("Undercroft: the desktop program is not built yet.");
        return 0;
    }
}
