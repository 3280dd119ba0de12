/*
 * Passes the arguments and console streams to AppMain.Run and returns its exit code.
 */
namespace Undercroft.App;

public static class Program
{
    public static int Main(string[] args) => AppMain.Run(args, Console.Out, Console.Error, startupProfile: true);
}
