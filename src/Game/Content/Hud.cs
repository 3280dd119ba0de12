namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>The heads-up display's parts that the level controller and the player are wired to.</summary>
public sealed class Hud
{
    public required SceneObject Canvas, PausePanel, LoadingScreen, DieScreen, SwapButton, ActionButton, NoteUI, DialogUI;
    public required AnimationController CanvasAnim;
    public required TextLabel LevelIndicator, RoomsIndicator, TipText, FloatingText, NoteText, DialogText;
    public required ImageWidget DialogSprite, HealthFill;
    public required Shield ShieldTimer;
    public required ButtonWidget AdButtonDie, AdButtonPause;
    public Stick? MoveStick, ShootStick;
    public required StatsPanel Stats;
}
