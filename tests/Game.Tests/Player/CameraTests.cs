/*
 * Covers what the player sees move with the game: the camera's easing and zoom, and the fill of
 * the health bar. Build makes a small world with a still target and a following camera, while
 * HealthBar adds a UI_Controller with its image and animator to the world from PlayerTests. The
 * tests change input, time scale or health, step the world and only then read the result, since
 * the components react during a step.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

public sealed class CameraTests
{
    private static (TestWorld world, CameraFollow follow, SceneObject target) Build()
    {
        // Both locals are filled by the scene callback, which has to run before the TestWorld
        // constructor returns, or the tuple would carry nulls.
        CameraFollow follow = null!;
        SceneObject target = null!;
        var w = new TestWorld(s =>
        {
            target = s.CreateObject("Target", TestWorld.At(10, -4));
            var cam = Rigs.AddCamera(s, new Vector3(0, 0, -10));
            cam.OrthographicSize = 9f;
            follow = cam.Object.AddComponent<CameraFollow>();
            follow.target = target;
            follow.defaultCameraSize = 9f;
            follow.changedCameraSize = 14f;
        });
        return (w, follow, target);
    }

    [Fact]
    public void The_camera_eases_onto_a_still_target_and_rests_exactly_on_it_keeping_its_depth()
    {
        var (w, follow, _) = Build();
        using var _w = w;
        var cam = follow.Object;
        w.Step();
        var first = cam.Position;
        Assert.InRange(first.X, 0.01f, 9.99f); // eases, never snaps

        // Starting at the largest float lets the first comparison pass. Equal distances are
        // allowed because a camera that has come to rest stays at the same distance for the
        // remaining steps.
        float lastDistance = float.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            w.Step();
            float d = Vector2.Distance(cam.Position2, new Vector2(10, -4));
            Assert.True(d <= lastDistance, "the camera never swings back past the target");
            lastDistance = d;
        }
        // The comparison has no tolerance: easing must end on the target itself, not creep ever
        // closer to it, and the velocity must end at zero too.
        Assert.Equal(new Vector3(10, -4, -10), cam.Position);
        Assert.Equal(Vector3.Zero, follow._velocity);
    }

    [Fact]
    public void Holding_Z_eases_the_zoom_out_and_releasing_eases_it_back()
    {
        var (w, follow, _) = Build();
        using var _w = w;
        var view = follow.Object.GetComponent<CameraView>()!;
        w.Host.Input.SetKey(Key.Z, true);
        w.Step();
        // The range leaves out both 9 and 14, so one step must move the zoom without completing
        // it.
        Assert.InRange(view.OrthographicSize, 9.001f, 13.999f);
        w.Seconds(4f);
        Assert.Equal(14f, view.OrthographicSize);

        w.Host.Input.SetKey(Key.Z, false);
        w.Step();
        Assert.InRange(view.OrthographicSize, 9.001f, 13.999f);
        w.Seconds(4f);
        Assert.Equal(9f, view.OrthographicSize);
        Assert.Equal(0f, follow.velocity);
    }

    [Fact]
    public void A_paused_game_leaves_the_camera_where_it_is()
    {
        var (w, follow, _) = Build();
        using var _w = w;
        // Three steps put the camera in mid-ease; one already at rest would stay put even if the
        // pause were ignored.
        w.Step(3);
        var before = follow.Object.Position;
        w.Host.Time.TimeScale = 0f;
        w.Step(10);
        Assert.Equal(before, follow.Object.Position);
    }

    private static (TestWorld world, UI_Controller ui, Player player, AnimationController barAnim) HealthBar(Action<Preferences>? prefs = null)
    {
        UI_Controller ui = null!;
        AnimationController barAnim = null!;
        var (w, parts) = PlayerTests.Build(prefs: prefs, more: s =>
        {
            var bar = s.CreateObject("HealthBar");
            ui = bar.AddComponent<UI_Controller>();
            ui.healthBar = bar.AddComponent<ImageWidget>();
            barAnim = ui.healthBar_animator = bar.AddComponent<AnimationController>();
        });
        return (w, ui, parts.Player, barAnim);
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(40, 0.4f)]
    [InlineData(0, 0f)]
    public void The_health_bar_is_health_over_the_scene_health_and_the_animator_gets_the_health(int health, float fill)
    {
        var (w, ui, player, barAnim) = HealthBar();
        using var _ = w;
        w.Step();
        player.health = health;
        w.Step();
        // Health 40 against a scene health of 100 gives a fill of 0.4, while the animator receives
        // the plain 40.
        Assert.Equal(fill, ui.healthBar!.FillAmount, 4);
        Assert.Equal(health, barAnim.GetInt("health"));
    }

    [Fact]
    public void A_saved_run_shows_its_saved_health_against_the_full_scene_health_and_overheal_shows_full()
    {
        var (w, ui, player, _) = HealthBar(p => p.SetInt(Keys.Health, 30));
        using var _w = w;
        w.Step();
        Assert.Equal(100f, ui.defaultPlayerHP);
        // The saved 30 is measured against 100, giving 0.3; if the saved value were taken as full
        // health, the bar would show 1.
        Assert.Equal(0.3f, ui.healthBar!.FillAmount, 4);
        player.health = 130;
        player.Enabled = false; // no clamp in between
        w.Step();
        // 130 / 100 would be 1.3, so the fill has to be capped at 1.
        Assert.Equal(1f, ui.healthBar.FillAmount);
    }

    [Fact]
    public void Reload_scene_goes_back_to_the_menu()
    {
        var (w, ui, _, _) = HealthBar();
        using var _w = w;
        bool menuBuilt = false;
        // The menu must be registered under index 0 before the reload asks for it; its builder
        // only raises a flag.
        w.Host.Scenes.Register(0, "Menu", _ => menuBuilt = true);
        w.Step();
        ui.ReloadScene();
        w.Step();
        Assert.True(menuBuilt);
        Assert.Equal(0, w.Host.Scene!.Index);
    }
}
