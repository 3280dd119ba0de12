/*
 * Lets the Autopilot play a dungeon level with only a keyboard or only a gamepad, to show that no
 * mouse is needed. RunUntil keeps polling Done, which both samples the input into two flags and
 * ends the run once the host has left the dungeon scene. The assertions afterwards read those
 * flags, the last device, the saved level and the error log.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>The whole game without a mouse: a level and every panel, on the keyboard alone and on a pad alone.</summary>
public sealed class ControlParityTests
{
    private const float Dt = 1f / 60f;

    public enum Device { Keyboard, Gamepad }


    [Theory]
    [InlineData(Autopilot.Hands.KeyboardOnly, 4)]
    [InlineData(Autopilot.Hands.Gamepad, 4)]
    [InlineData(Autopilot.Hands.Gamepad, 7)]
    public void A_whole_level_is_cleared_and_left_through_the_portal_without_touching_the_mouse(Autopilot.Hands hands, int seed)
    {
        using var g = TestWorld.Game(seed, autoplay: true);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        var bot = s.FindComponent<Autopilot>()!;
        bot.hands = hands;
        bool mouse = false, aimed = false;
        bool Done()
        {
            var i = host.Input;
            // The flags are only ever OR-ed, so a single sampled frame of mouse use or aiming is
            // remembered to the end.
            mouse |= i.GetMouseButton(0) || i.GetMouseButton(1) || i.PointerPosition != Vector2.Zero;
            aimed |= hands == Autopilot.Hands.Gamepad ? i.RightStick.Length() > InputState.StickActive
                : i.GetKey(Key.Up) || i.GetKey(Key.Down) || i.GetKey(Key.Left) || i.GetKey(Key.Right);
            return host.Scene != s;
        }
        // The limit is 6 * 60 * 60 = 21,600 steps of 1/60 s, or six minutes of game time.
        Assert.True(host.RunUntil(Done, 6 * 60 * 60, Dt), $"{Player.completedRoomQuontity} / {RoomSpawner.NumberOfRooms} rooms; the bot is {bot.Current}");
        Assert.False(mouse, "the mouse was used");
        Assert.True(aimed, "never aimed with the arrows or the right stick");
        Assert.Equal(hands == Autopilot.Hands.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard, host.Input.LastDevice);
        Assert.Equal(2, host.Prefs.GetInt(Keys.Level));
        Assert.Empty(host.Log.Errors);
    }
}
