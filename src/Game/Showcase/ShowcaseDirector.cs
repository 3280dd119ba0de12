/*
 * Runs the showcase room frame by frame: it times the particle bursts and fills the two bars
 * first, then walks, turns and animates the hero, if there is one. Celebrate and SetFlameRate run
 * outside that loop, called by the button and slider that ShowcaseScene connects. The scene
 * references may stay null, and their uses check for it.
 */
namespace Undercroft.Game.Showcase;

using System.Numerics;
using Undercroft.Engine;

/// <summary>Drives the showcase: walks the hero by keys or stick, pulses the bars, answers the widgets.</summary>
public sealed class ShowcaseDirector : Component
{
    public SceneObject? Hero;
    public Particles? Burst;
    public ImageWidget? Health, Cooldown;
    public Stick? Move, Aim;
    public TextLabel? RateLabel;
    public float WalkSpeed = 3.5f;
    public float BurstEvery = 1.6f;
    private float sinceBurst;

    protected override void OnFrame()
    {
        float t = (float)Time.Elapsed;
        sinceBurst += Time.Delta;
        if (sinceBurst >= BurstEvery) { sinceBurst = 0; Burst?.Emit(Burst.Burst); }
        if (Health is not null) Health.FillAmount = 0.55f + 0.4f * MathF.Sin(t * 0.9f);
        if (Cooldown is not null) Cooldown.FillAmount = t * 0.4f % 1f;
        if (Hero is null || !SceneObject.Exists(Hero)) return;

        var dir = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        if (Move is not null && Move.Value != Vector2.Zero) dir = Move.Value;
        // Only longer vectors are cut: two keys give about (0.71, 0.71), while a length of 0.5
        // still walks at half speed.
        if (dir.LengthSquared() > 1) dir = Vector2.Normalize(dir);
        var p = Hero.Position2 + dir * WalkSpeed * Time.Delta;
        p = Vector2.Clamp(p, new Vector2(-8.5f, -3.8f), new Vector2(8.5f, 3.8f));
        Hero.Position = new Vector3(p, 0);

        // An aim stick pushed straight up gives 0 here, which keeps the last facing.
        var face = Aim is not null && Aim.Value != Vector2.Zero ? Aim.Value.X : dir.X;
        if (MathF.Abs(face) > 0.05f) Hero.LocalScale = new Vector3(MathF.Sign(face), 1, 1);
        Hero.GetComponent<AnimationController>()?.SetBool("Moving", dir != Vector2.Zero);
    }

    /// <summary>The burst button: sparkles from the chest.</summary>
    public void Celebrate()
    {
        Burst?.Emit(Burst.Burst);
    }

    /// <summary>
    /// Picks emitters by object name, so the chest's Sparkles keep their rate.
    /// </summary>
    public void SetFlameRate(float rate)
    {
        var list = new List<Particles>();
        Scene.FindComponents(list);
        foreach (var p in list) if (p.Object.Name == "Flame") p.Rate = rate;
        if (RateLabel is not null) RateLabel.Text = Texts.Format("showcase.flame", rate);
    }
}
