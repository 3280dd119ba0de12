namespace Undercroft.Game.Frontend;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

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
        Input.GetMouseButtonDown(0) || Input.PadButtonPressed;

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

/// <summary>
/// While a comic plays it owns the screen: it hides the scene's own interface and draws through
/// its own camera. With <see cref="benchThePlayer"/> the hero leaves the stage too: out of sight,
/// it can neither be killed by a stray minion (whose slow motion would stretch the comic) nor walk
/// into a portal and leave the scene under it.
/// </summary>
public sealed class ComicStage : Component
{
    public SceneObject[] hide = Array.Empty<SceneObject>();
    public CameraView? view;
    public bool benchThePlayer;

    [NotCopied] private readonly List<CameraView> cameras = new();
    [NotCopied] private readonly List<CameraFollow> follows = new();

    protected override void OnStart()
    {
        if (benchThePlayer) FindComponent<Player>()?.Object.SetActive(false);
        foreach (var o in hide) o.SetActive(false);
        if (view is null) return;
        cameras.Clear();
        Scene.FindComponents(cameras);
        foreach (var c in cameras) c.IsMain = c == view;
        // Nothing steers or zooms the comic's own view.
        follows.Clear();
        Scene.FindComponents(follows);
        foreach (var f in follows) f.Enabled = false;
    }
}

/// <summary>
/// Slides a screen panel in from the side while its controller plays "opening", holds it in "open",
/// slides it out in "closing" and hides it when "closed". Screen widgets have no placement tracks,
/// so the panel's widgets are moved by their offsets.
/// </summary>
public sealed class PanelSlide : Component
{
    public AnimationController? controller;
    public SceneObject? panel;
    /// <summary>How far off its place the panel sits when closed, in reference pixels.</summary>
    public Vector2 distance = new(480, 0);
    public float seconds = 0.3f;

    [NotCopied] private readonly List<Widget> widgets = new();
    [NotCopied] private readonly List<Vector2> home = new();

    protected override void OnStart()
    {
        if (panel is null) return;
        Collect(panel);
    }

    private void Collect(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Widget w) { widgets.Add(w); home.Add(w.Offset); }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    /// <summary>0 closed, 1 open.</summary>
    public float Openness => controller?.CurrentState switch
    {
        "opening" => Math.Clamp(controller.StateTime / seconds, 0, 1),
        "open" => 1f,
        "closing" => 1f - Math.Clamp(controller.StateTime / seconds, 0, 1),
        _ => 0f,
    };

    protected override void OnLateFrame()
    {
        if (panel is null) return;
        float t = Openness;
        bool show = t > 0;
        if (panel.ActiveSelf != show) panel.SetActive(show);
        // Ease out, so the panel settles rather than stops.
        float k = 1 - (1 - t) * (1 - t);
        var off = distance * (1 - k);
        for (int i = 0; i < widgets.Count; i++) widgets[i].Offset = home[i] + off;
    }
}

/// <summary>Scene data of the outro: once the credits are over, a short pause and back to the menu.</summary>
public sealed class OutroExit : Component
{
    public OutroComics? outro;
    public float pause = 1f;

    [NotCopied] private float waited;

    protected override void OnFrame()
    {
        if (outro is null || !outro.titlesFinished) return;
        waited += Time.Delta;
        if (waited >= pause) { outro.EndGame(); Enabled = false; }
    }
}

/// <summary>
/// Keeps a screen widget over a point of the world (a credits block that scrolls in the world is
/// read on screen), through the scene's main camera.
/// </summary>
public sealed class PinToWorld : Component
{
    public Widget? widget;

    [NotCopied] private CameraView? cam;

    protected override void OnLateFrame()
    {
        // The view is looked up again only when the one in use stops being the main one.
        if (cam is null || !Exists(cam) || !cam.IsMain || !cam.IsActiveAndEnabled) cam = CameraView.Main(Scene);
        if (widget is null || cam is null) return;
        widget.Anchor = Vector2.Zero;
        widget.Offset = cam.WorldToScreen(Object.Position2, Host.ScreenWidth, Host.ScreenHeight);
    }
}

/// <summary>Plays one looping track of a pool on its object's sound source, picked from the flavour stream.</summary>
public sealed class MusicOnStart : Component
{
    public SoundClip[] tracks = Array.Empty<SoundClip>();

    protected override void OnStart()
    {
        if (tracks.Length == 0 || GetComponent<SoundSource>() is not { } source) return;
        source.Clip = tracks[Host.Streams[RandomConcerns.Flavour].Range(0, tracks.Length)];
        source.Loop = true;
        source.Play();
    }
}

/// <summary>Shows a backing band only while its label has something to say.</summary>
public sealed class BandBehindText : Component
{
    public TextLabel? label;
    public SceneObject? band;

    protected override void OnLateFrame()
    {
        if (label is null || band is null) return;
        bool show = !string.IsNullOrEmpty(label.Text);
        if (band.ActiveSelf != show) band.SetActive(show);
    }
}

/// <summary>A title card shown from the comic's first frame until its first panel appears (so the comic never opens on black).</summary>
public sealed class TitleCard : Component
{
    public SceneObject? card, firstPanel;
    [NotCopied] private bool done;

    protected override void OnFrame()
    {
        if (done || card is null) return;
        bool show = firstPanel is null || !firstPanel.ActiveSelf;
        if (card.ActiveSelf != show) card.SetActive(show);
        done = !show;
    }
}
