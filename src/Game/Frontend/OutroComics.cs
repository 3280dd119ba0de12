namespace Undercroft.Game.Frontend;

using System.Collections;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>
/// The closing comic, the credits and the way back to the menu.
///
/// Entry point for the boss fight: when the last boss (Morrik) dies, call
/// <c>OutroComics.Begin(Scene)</c>. It finds the boss-fight scene's (inactive) outro and activates
/// it, which starts the subtitle track; the credits and the return to the menu (the saved run
/// kept) follow on their own. It returns false when the scene holds no outro.
/// </summary>
public sealed class OutroComics : Component
{
    public SceneObject? comics;
    public TextLabel? subtitles;
    public SceneObject[] comicsImages = Array.Empty<SceneObject>();
    public int lastPictureID;
    public float speed = 1f;
    public float delay = 2f;
    public SceneObject? titles_;
    public SceneObject[] titles = Array.Empty<SceneObject>();
    public int currentIndex;
    /// <summary>The last credits block has scrolled out and its pause is spent.</summary>
    [NotCopied] public bool titlesFinished;
    /// <summary>The run's figures: a run that has ended shows them before the menu comes back.</summary>
    public StatsPanel? stats;

    public const string CreditsEndLine = "Титри завершені";
    public static string LineKey(int n) => "outro.line" + n;

    [NotCopied] private int next;
    [NotCopied] private bool titlesStarted, ending, statsShown;

    /// <summary>Starts the outro of a scene (the last boss's death calls this); false without one.</summary>
    public static bool Begin(Scene scene)
    {
        var found = new List<OutroComics>();
        scene.FindComponents(found, includeInactive: true);
        if (found.Count == 0) return false;
        found[0].Object.SetActive(true);
        return true;
    }

    protected override void OnStart() => StartRoutine(nameof(Subtitles));

    private void ShowNext()
    {
        if (next < comicsImages.Length) comicsImages[next].SetActive(true);
        next++;
    }

    private void Line(int n) { if (subtitles is not null) subtitles.Text = Texts[LineKey(n)]; }

    private IEnumerator Subtitles()
    {
        next = 0;
        yield return Wait.Seconds(3);
        ShowNext(); Line(1); yield return Wait.Seconds(12);
        ShowNext(); Line(2); yield return Wait.Seconds(5);
        ShowNext(); Line(3); yield return Wait.Seconds(2);
        Line(4); yield return Wait.Seconds(5);
        Line(5); yield return Wait.Seconds(3);
        ShowNext(); Line(6); yield return Wait.Seconds(3);
        Line(7); ShowNext(); yield return Wait.Seconds(2);
        Line(8); ShowNext(); yield return Wait.Seconds(4);
        Line(9); yield return Wait.Seconds(4);
        Line(10); yield return Wait.Seconds(4);
        Line(11); Close(); yield return Wait.Seconds(3);
        if (subtitles is not null) subtitles.Text = "";
    }

    private void Close()
    {
        var own = GetComponent<AnimationController>();
        if (own is not null && own.IsActiveAndEnabled)
            foreach (var panel in comicsImages) ComicPanels.Exit(panel);
        lastPictureID = next;
        StartRoutine(nameof(ClearAllComics));
        own?.SetTrigger("Close");
    }

    private IEnumerator ClearAllComics()
    {
        yield return Wait.Seconds(1);
        for (int i = 0; i < lastPictureID && i < comicsImages.Length; i++) comicsImages[i].SetActive(false);
    }

    /// <summary>For the scene data (an animation event or a control): starts the credits once.</summary>
    public void StartTitles()
    {
        if (titlesStarted) return;
        titlesStarted = true;
        StartRoutine(nameof(PlayTitles));
    }

    private IEnumerator PlayTitles()
    {
        titles_?.SetActive(true);
        while (currentIndex < titles.Length)
        {
            var block = titles[currentIndex];
            while (block.Position.Y > -1f)
            {
                var down = -block.Up;
                block.Position += new System.Numerics.Vector3(down * (speed * Time.Delta), 0);
                yield return null;
            }
            yield return Wait.Seconds(delay);
            currentIndex++;
        }
        Logger.Write(CreditsEndLine);
        titlesFinished = true;
    }

    // The panel's own close (Space, its button, the pad's B) brings the menu.
    protected override void OnFrame()
    {
        if (statsShown && !ending && stats is { IsOpen: false }) EndGame();
    }

    /// <summary>
    /// Back to the menu through the level controller, keeping the saved run; a run that has ended
    /// shows its figures first, and the menu comes when they are closed.
    /// </summary>
    public void EndGame()
    {
        if (ending) return;
        if (!statsShown && stats is not null && RunStats.Of(Host).Outcome is not null)
        {
            statsShown = true;
            // A skipped comic stops talking under the figures.
            StopRoutines(nameof(Subtitles));
            if (subtitles is not null) subtitles.Text = "";
            stats.Open();
            return;
        }
        ending = true;
        var gm = FindComponent<GameManager>();
        if (gm is not null) gm.LoadScene(4);
        // Without a level controller (an outro shown elsewhere) the menu still comes back.
        else if (Host.Scenes.Has(SceneIds.Menu)) Host.LoadSceneInBackground(SceneIds.Menu);
    }

    public void Skip() => EndGame();
}
