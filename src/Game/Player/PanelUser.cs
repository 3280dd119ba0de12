namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// Whose hands a shared panel (the note, the talk) is in: the hero who opened it last. Its buttons
/// answer that hero, so a note the second hero read is put away by the second hero's hands.
/// </summary>
public sealed class PanelUser : Component
{
    public Player? user;

    /// <summary>The hero the panel's buttons answer: who opened it, or <paramref name="fallback"/> before anyone did.</summary>
    public static Player For(SceneObject? panel, Player fallback) =>
        panel?.GetComponent<PanelUser>()?.user is { } u && Component.Exists(u) ? u : fallback;

    /// <summary>Marks <paramref name="hero"/> as the one the panel is open for.</summary>
    public static void Open(SceneObject? panel, Player hero)
    {
        if (panel?.GetComponent<PanelUser>() is { } u) u.user = hero;
    }
}
