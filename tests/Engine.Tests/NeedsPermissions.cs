namespace Undercroft.Tests;

/// <summary>
/// Whether permission bits stop this account. They do not stop root, which reads a mode-000 file,
/// so tests of "no permission" skip there. Shared by the engine and game tests (linked source).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class Permissions
{
    public const string RootReason = "this account reads files whatever their mode (root), so no-permission cannot be produced here";

    public static bool Apply { get; } = Probe();

    private static bool Probe()
    {
        var f = Path.GetTempFileName();
        try
        {
            File.SetUnixFileMode(f, UnixFileMode.None);
            try { File.ReadAllBytes(f); return false; }
            catch (UnauthorizedAccessException) { return true; }
        }
        finally { File.Delete(f); }
    }
}

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class NeedsPermissionsFactAttribute : FactAttribute
{
    public NeedsPermissionsFactAttribute() { if (!Permissions.Apply) Skip = Permissions.RootReason; }
}

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class NeedsPermissionsTheoryAttribute : TheoryAttribute
{
    public NeedsPermissionsTheoryAttribute() { if (!Permissions.Apply) Skip = Permissions.RootReason; }
}
