namespace Undercroft.App.Desktop;
public static class RenderBench { public static int Run(AppOptions o, TextWriter stdout) => 0; }
