namespace Undercroft.Game.Frontend;

using Undercroft.Engine;

/// <summary>
/// Lets the player skip a comic: Escape, Enter, Space, a click or a pad button shows the "skip?"
/// prompt, and a second press while it shows calls the comic's <c>Skip</c>. The prompt goes away
/// by itself after a few seconds.
/// </summary>
public sealed class ComicSkip : Component
{
    public SceneObject? prompt;
    /// <summary>The quiet line that says from the first frame how to skip; the prompt takes its place when asked.</summary>
    public SceneObject? hint;
    public float promptSeconds = 4f;

    [NotCopied] private float shownFor;
    [NotCopied] private long startFrame;

    protected override void OnStart()
    {
        startFrame = Time.FrameCount;
        prompt?.SetActive(false);
    }

    private bool Pressed() =>
        Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) ||
        Input.GetMouseButtonDown(0) || Input.PanelPadAnyDown();

    protected override void OnFrame()
    {
        bool showing = prompt is not null && prompt.ActiveSelf;
        if (showing)
        {
            shownFor += Time.UnscaledDelta;
            if (shownFor > promptSeconds) { prompt!.SetActive(false); showing = false; }
        }
        if (hint is not null && hint.ActiveSelf == showing) hint.SetActive(!showing);
        // The press that opened the comic (a menu button's Enter) is not a skip; nor is one an open panel takes.
        if (Time.FrameCount == startFrame || Input.PanelOpen || !Pressed()) return;
        Press();
    }

    /// <summary>What one press does: ask first, skip on the second.</summary>
    public void Press()
    {
        bool showing = prompt is not null && prompt.ActiveSelf;
        if (showing || prompt is null)
        {
            prompt?.SetActive(false);
            SendMessage(nameof(IntroComics.Skip));
            return;
        }
        shownFor = 0;
        prompt.SetActive(true);
    }
}
