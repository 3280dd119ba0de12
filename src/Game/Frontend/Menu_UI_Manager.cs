namespace Undercroft.Game.Frontend;

using System.Collections;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;

/// <summary>
/// The main menu: the continue button labelled from the saved run, new game (through the intro or
/// the "are you sure" panel), the slide-out panel, the loading screen and the maker's links.
/// </summary>
public sealed class Menu_UI_Manager : Component
{
    public ButtonWidget? MainBtn;
    [NotCopied] public AnimationController? anim;
    public bool isOpened;
    public SceneObject? loadingScreen;
    public SceneObject? areUSure;
    public TextLabel? loadBtnText;
    public ButtonWidget? loadBtn;
    public SceneObject? StartComics;
    /// <summary>The pages behind the three link buttons (settings, with defaults).</summary>
    public MenuLinks links = new();

    private const float LoadDelay = 2f;
    [NotCopied] private bool loading;
    [NotCopied] private readonly List<Volume_Control> sliders = new();

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        Time.TargetFrameRate = Time.DisplayRefreshRate;
        anim = GetComponent<AnimationController>();
        if (Prefs.HasKey(Keys.Stage))
        {
            if (loadBtnText is not null) loadBtnText.Text = Texts.Format("menu.continue_caption", Prefs.GetInt(Keys.Stage), Prefs.GetInt(Keys.Level));
        }
        else
        {
            if (loadBtnText is not null) loadBtnText.Text = "";
            if (loadBtn is not null) loadBtn.Usable = false;
        }
    }

    public void MainButton()
    {
        if (isOpened) CloseMenu();
        else OpenMenu();
    }

    public void OpenMenu()
    {
        if (MainBtn is not null) MainBtn.Usable = false;
        anim?.SetTrigger("Open");
        isOpened = true;
    }

    public void CloseMenu()
    {
        if (MainBtn is not null) MainBtn.Usable = false;
        anim?.SetTrigger("Close");
        isOpened = false;
    }

    /// <summary>Called by the panel's animations when a switch has played out.</summary>
    public void SetInteractable()
    {
        if (MainBtn is not null) MainBtn.Usable = true;
    }

    public void StartNewGame()
    {
        if (Prefs.HasKey(Keys.Stage))
        {
            areUSure?.SetActive(true);
            return;
        }
        Find(Names.Music)?.SetActive(false);
        StartComics?.SetActive(true);
    }

    public void NotSureNewGame() => areUSure?.SetActive(false);

    public void LoadNewGame()
    {
        if (loading) return;
        // The volume sliders store their level when they switch off; let them do it now, before
        // the wipe, so closing the scene cannot write the erased levels back.
        sliders.Clear();
        Scene.FindComponents(sliders);
        foreach (var s in sliders) s.Enabled = false;
        Prefs.DeleteAll();
        Begin(nameof(LoadAsyncGame));
    }

    public void LoadGame() => Begin(nameof(LoadAsyncGame));

    public void LoadScene(int sceneID) => Begin(sceneID == 0 ? nameof(LoadAsyncGame) : nameof(LoadAsyncBoss));

    /// <summary>One load at a time: a second press while the first is under way changes nothing.</summary>
    private void Begin(string routine)
    {
        if (loading) return;
        loading = true;
        loadingScreen?.SetActive(true);
        StartRoutine(routine);
    }

    private IEnumerator LoadAsyncGame() => LoadAfterDelay(SceneIds.Dungeon);
    private IEnumerator LoadAsyncBoss() => LoadAfterDelay(SceneIds.BossFight);

    private IEnumerator LoadAfterDelay(int sceneIndex)
    {
        yield return Wait.Seconds(LoadDelay);
        var load = Host.LoadSceneInBackground(sceneIndex);
        while (!load.IsDone) yield return null;
    }

    public void LoadInst() => Host.UrlOpener.Open(links.Instagram);
    public void LoadTelegram() => Host.UrlOpener.Open(links.Telegram);
    public void LoadGooglePlay() => Host.UrlOpener.Open(links.GooglePlay);
}
