using System.Numerics;
using Undercroft.App;
using Undercroft.App.Desktop;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

namespace Undercroft.App.Tests;

/// <summary>What the renderer would draw, checked without a window: the real dungeon scene through the headless host.</summary>
public sealed class DrawListTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-draw-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    private Host Dungeon(int seed)
    {
        var o = new AppOptions { Headless = true, DataDir = temp, SceneIndex = CommandLine.Scenes["dungeon"] };
        var host = AppMain.CreateHost(o, seed, _ => { });
        host.LoadScene(o.SceneIndex);
        host.Run(30);
        return host;
    }

    private static TextLabel? ShownWorldLabel(DrawList list)
    {
        for (int i = 0; i < list.Count; i++)
            if (list.Items[i].Source is TextLabel { Space: WidgetSpace.World } t && t.Text.Length > 0) return t;
        return null;
    }

    [Fact]
    public void A_weapon_label_reads_as_a_caption_over_the_weapon_in_the_normal_and_the_zoomed_out_view()
    {
        var host = Dungeon(4);
        var scene = host.Scene!;
        var player = scene.FindComponent<Player>()!;
        var weapons = scene.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        var floor = scene.Instantiate(weapons.all_weapons[0], player.Object.Position, Quaternion.Identity);
        Assert.True(host.RunUntil(() => player.PickableWeapon == floor, 60), "standing on the weapon puts it in reach");

        // HUD lines are 20-30 px: the caption stays within that family, never a wall of letters.
        var list = new DrawList();
        foreach (bool zoomedOut in new[] { false, true })
        {
            host.Input.SetKey(Key.Z, zoomedOut);
            host.Run(240);
            list.Build(scene);
            float expected = zoomedOut ? CameraContent.ZoomedOutSize : CameraContent.DefaultSize;
            Assert.Equal(expected, list.Camera!.OrthographicSize, 2);

            var label = ShownWorldLabel(list);
            Assert.NotNull(label);
            Assert.Equal(floor.GetComponent<Weapon>()!.nameOfWeapon, label!.Text);
            float h = list.ScreenTextHeight(label);
            Assert.InRange(h, 12f, 3 * 22f);

            // Over the weapon: its box sits above the weapon's centre, within a few character heights.
            var (bl, size) = label.WorldRect();
            float above = (bl.Y - floor.Position.Y) * list.PixelsPerUnit;
            Assert.InRange(above, 8f, 120f);
            Assert.InRange(floor.Position.X, bl.X, bl.X + size.X);
            Assert.True(size.Y * list.PixelsPerUnit >= h, "the letters fit the label's box");
        }
        list.Clear();
    }

    [Theory]
    [InlineData(20f, WidgetSpace.World, 0.5f, 0.5f)]   // a size meant as pixels is held to the box
    [InlineData(0.42f, WidgetSpace.World, 0.5f, 0.42f)]
    [InlineData(20f, WidgetSpace.Screen, 26f, 20f)]    // screen text keeps its pixel size
    public void World_letters_never_outgrow_their_box(float fontSize, WidgetSpace space, float box, float drawn)
    {
        Assert.Equal(drawn, DrawList.TextSize(fontSize, space, box));
    }
}
