/*
 * Runs the intro as one long coroutine that starts with the component and ends by asking the menu
 * manager for a new game. Timetable walks the panels through a shared cursor, sets subtitles by
 * catalogue key and starts two side routines, one hiding a finished chapter and one revealing
 * photos, which run alongside it on their own waits. Skip takes the same exit early, reached by
 * message name from ComicSkip.
 */
namespace Undercroft.Game.Frontend;

using System.Collections;
using Undercroft.Engine;

/// <summary>
/// The intro comic: panels appear one by one under a timed subtitle line, chapters clear, a photo
/// slideshow runs near the end, and after 129.75 s the menu's <see cref="Menu_UI_Manager.LoadNewGame"/>
/// starts the first level. Activating the intro's root object starts it.
/// </summary>
public sealed class IntroComics : Component
{
    public SceneObject? comics;
    public TextLabel? subtitles;
    public Menu_UI_Manager? manager;
    public SceneObject[] comicsImages = Array.Empty<SceneObject>();
    public SceneObject[] photos = Array.Empty<SceneObject>();
    public SceneObject? logo;
    /// <summary>
    /// Exclusive bound, not an index: ClearAllComics hides the panels below it.
    /// </summary>
    public int lastPictureID;

    /// <summary>The key of subtitle line n (1 to 30) in the text catalogue.</summary>
    public static string LineKey(int n) => "intro.line" + n;

    [NotCopied] private int next;

    protected override void OnStart() => StartRoutine(nameof(Subtitles));

    private void ShowNext()
    {
        // The cursor advances even past the end of the array, so a comic with fewer panels keeps
        // its subtitle timing.
        if (next < comicsImages.Length) comicsImages[next].SetActive(true);
        next++;
    }

    private void Line(int n) { if (subtitles is not null) subtitles.Text = Texts[LineKey(n)]; }

    private void ClearChapter(bool guarded)
    {
        var own = GetComponent<AnimationController>();
        // A guarded clear sends the exit triggers only if this object's own controller is active;
        // the delayed hiding below happens either way.
        if (!guarded || (own is not null && own.IsActiveAndEnabled))
            foreach (var panel in comicsImages) ComicPanels.Exit(panel);
        // Freezes the cursor now, because ClearAllComics reads it a second later, when the next
        // chapter's first panel may already be up.
        lastPictureID = next;
        StartRoutine(nameof(ClearAllComics));
    }

    private IEnumerator Subtitles() => Timetable();

    /// <summary>The same timetable as <see cref="Subtitles"/>; nothing starts it.</summary>
    private IEnumerator SubtitlesEnding() => Timetable();

    private IEnumerator Timetable()
    {
        next = 0;
        yield return Wait.Seconds(10);
        ShowNext(); Line(1); yield return Wait.Seconds(9);
        ShowNext(); Line(2); yield return Wait.Seconds(4);
        ShowNext(); Line(3); yield return Wait.Seconds(7);
        Line(4); yield return Wait.Seconds(6);
        ShowNext(); Line(5); yield return Wait.Seconds(5);
        ShowNext(); Line(6); yield return Wait.Seconds(0.75f);
        Line(7); yield return Wait.Seconds(0.5f);
        Line(8); yield return Wait.Seconds(0.5f);
        Line(9); yield return Wait.Seconds(3);
        ShowNext(); Line(10); yield return Wait.Seconds(4);
        // Clearing must precede ShowNext: six panels are out, so the bound is 6 and panel index 6,
        // shown here, survives the hiding.
        ClearChapter(guarded: true); Line(11); ShowNext(); yield return Wait.Seconds(2.5f);
        Line(12); yield return Wait.Seconds(2.5f);
        ShowNext(); Line(13); yield return Wait.Seconds(6.5f);
        ShowNext(); Line(14); yield return Wait.Seconds(3);
        Line(15); yield return Wait.Seconds(4);
        ShowNext(); Line(16); yield return Wait.Seconds(3);
        ShowNext(); Line(17); yield return Wait.Seconds(3);
        Line(18); ClearChapter(guarded: false); yield return Wait.Seconds(2);
        comics?.Parent?.GetComponent<AnimationController>()?.SetTrigger("active"); yield return Wait.Seconds(1);
        Line(19); yield return Wait.Seconds(4);
        Line(20); StartRoutine(nameof(Photos)); yield return Wait.Seconds(2);
        float[] waits = { 3, 3, 4, 2, 2, 2, 2, 2, 4.5f, 7 };
        for (int i = 0; i < waits.Length; i++) { Line(21 + i); yield return Wait.Seconds(waits[i]); }
        if (subtitles is not null) subtitles.Text = "";
        yield return Wait.Seconds(10);
        yield return Wait.Seconds(5);
        manager?.LoadNewGame();
    }

    private IEnumerator ClearAllComics()
    {
        yield return Wait.Seconds(1);
        for (int i = 0; i < lastPictureID && i < comicsImages.Length; i++) comicsImages[i].SetActive(false);
    }

    private IEnumerator Photos()
    {
        int n = photos.Length;
        if (n == 0) yield break;
        int i = 0;
        // The last photo is held back for a longer wait: three photos appear at 2, 4 and 9
        // seconds, a single one at 5.
        while (i < n - 1)
        {
            yield return Wait.Seconds(2);
            photos[i].SetActive(true);
            i++;
        }
        yield return Wait.Seconds(5);
        photos[n - 1].SetActive(true);
    }

    /// <summary>The player asked twice to skip: straight on to the new game.</summary>
    public void Skip() => manager?.LoadNewGame();
}
