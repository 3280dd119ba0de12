using System.Collections;
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The player character: movement, facing, health, death, freezing, ice, pickups.</summary>
public sealed class Player : Component
{
    public enum ControlType { PC = 0, Mobile = 1 }
    public enum AvailableItemTypes { Heal = 0, Shield = 1, Note = 2, NPC = 3 }

    /// <summary>Rooms of the current level cleared so far.</summary>
    public static int completedRoomQuontity;

    public SceneObject? NoteUI;
    public TextLabel? NoteText;
    public SceneObject? DialogUI;
    public TextLabel? DialogText;
    public ImageWidget? DialogSprite;
    public bool isFreezed;
    public SceneObject? arrowPointer;
    public SceneObject? dieScreen;
    public ControlType controlType;
    public Stick? joystick;
    public Stick? shootJoystick;
    public float speed = 8f;
    public Body? rb;
    public Vector2 moveInput;
    public AnimationController? anim;
    public bool facingRight = true;
    public int health = 100;
    public SceneObject? deathEffect;
    public SceneObject? pickEffect;
    public SceneObject? dieEffect;
    public SceneObject? _Shield;
    public Shield? ShieldTimer;
    public SceneObject? WeaponInHand;
    public SceneObject? Weapon;
    public SceneObject? doubleWeapon;
    public TextLabel? floatingText;
    public SceneObject? SwapBtn;
    public SceneObject? ActionBtn;
    public SceneObject? doubleWeaponPos;
    public SceneObject? WeaponPos;
    public SceneObject? PickableWeapon;
    public SceneObject? availableItem;
    public SoundSource? audioSrc;
    public SoundSource? weaponAudioSrc;
    public SoundClip? footsteps;
    public bool isInFire;
    public AvailableItemTypes availableItemType;
    public bool isInInvise;
    public bool isInIce;
    public bool isSmall;

    public void ChangeHealth(int healthValue) { }
    public IEnumerator Freeze() { yield break; }
    public void TurnOffSliding() { isInIce = false; }
    public void SwitchWeapon() { }
    public void ActionButton() { }
    public void CloseNote() { }
    public void DialogAnswer(bool _answer) { }
    public void CloseDialog() { }
}
