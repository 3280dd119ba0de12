namespace Undercroft.Game.Frontend;

using Undercroft.Engine;

public static class ComicPanels
{
    /// <summary>
    /// Tells a comic panel to leave. One not on screen plays nothing, so it keeps no trigger that
    /// would send it away the moment it is shown.
    /// </summary>
    public static void Exit(SceneObject panel)
    {
        if (panel.ActiveInHierarchy) panel.GetComponent<AnimationController>()?.SetTrigger("Exit");
    }
}
