namespace Undercroft.Game.Player;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;
using WeaponComponent = Undercroft.Game.Weapons.Weapon;

/// <summary>The player character: movement, facing, health, death, freezing, ice, pickups.</summary>
public sealed class Player : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Player() => Damage.Takes<Player>(8, Damage.Role.Hero, static e => e.health, static (e, d) => e.ChangeHealth(-d));

    public enum ControlType { PC = 0, Mobile = 1 }
    public enum AvailableItemTypes { Heal = 0, Shield = 1, Note = 2, NPC = 3 }

    /// <summary>Rooms of the current level cleared so far (in the game running on this thread).</summary>
    public static int completedRoomQuontity { get => RunCounters.Current.Cleared; set => RunCounters.Current.Cleared = value; }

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
    public int health = RunRules.MaxHealth;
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

    /// <summary>The one healing item that makes the camera reel.</summary>
    internal const string DrunkItemName = "Rево";

    [NotCopied] private PickupPrompt? prompt;
    private PickupPrompt Prompt => prompt ??= new PickupPrompt(this);

    protected override void OnStart()
    {
        if (Prefs.HasKey(Keys.Health)) health = Prefs.GetInt(Keys.Health);
        completedRoomQuontity = 0;
        Time.TargetFrameRate = Time.DisplayRefreshRate;
        rb = GetComponent<Body>() ?? rb;
        anim = GetComponent<AnimationController>() ?? anim;
        audioSrc = GetComponent<SoundSource>() ?? audioSrc;
        MakeDoubleWeapon();
        SetShootSpeed();
    }

    protected override void OnPhysicsStep()
    {
        health = Math.Clamp(health, 0, RunRules.MaxHealth);

        switch (controlType)
        {
            case ControlType.PC:
                moveInput = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
                break;
            case ControlType.Mobile:
                if (joystick is not null) moveInput = new Vector2(joystick.Horizontal, joystick.Vertical);
                break;
        }

        // Running is decided by the horizontal input alone.
        if (moveInput.X != 0)
        {
            if (audioSrc is not null && !audioSrc.IsPlaying) audioSrc.PlayOneShot(footsteps);
            anim?.SetBool("isRunning", true);
        }
        else
        {
            anim?.SetBool("isRunning", false);
            audioSrc?.Stop();
        }

        if ((!facingRight && moveInput.X > 0) || (facingRight && moveInput.X < 0)) Flip();

        var direction = Angles.Normalized(moveInput);
        if (!isInIce) direction = CornerSlide.Steer(Physics, Object, SolidBody(), direction, speed * Time.FixedDelta);
        if (rb is not null)
        {
            // On ice the force accumulates into the velocity, so the player keeps sliding.
            if (isInIce) rb.AddForce(direction * speed * 10f);
            else rb.Velocity = direction * speed;
        }

        if (SceneObject.Exists(Weapon) && Weapon!.GetComponent<WeaponComponent>() is { isInHand: true })
        {
            if (SceneObject.Exists(WeaponInHand) && WeaponPos is not null) WeaponInHand!.Position = WeaponPos.Position;
            if (SceneObject.Exists(doubleWeapon) && doubleWeaponPos is not null) doubleWeapon!.Position = doubleWeaponPos.Position;
        }
    }

    protected override void OnFrame() => Prompt.Follow();

    [NotCopied] private Collider? solidBody;

    /// <summary>The collider the hero meets walls with (its first solid one).</summary>
    private Collider? SolidBody()
    {
        if (solidBody is not null && Component.Exists(solidBody)) return solidBody;
        solidBody = null;
        foreach (var c in Object.Components)
            if (c is Collider { IsTrigger: false } col && col.Enabled) { solidBody = col; break; }
        return solidBody;
    }

    private void Flip()
    {
        facingRight = !facingRight;
        var s = Object.LocalScale;
        Object.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    public void ChangeHealth(int healthValue)
    {
        // Death is decided from the health before this change: the killing blow only takes health
        // to zero, the next change of any sign runs the death sequence.
        if (health <= 0)
        {
            dieScreen?.SetActive(true);
            anim?.SetTrigger("died");
            if (dieEffect is not null) Instantiate(dieEffect, Position);
            Time.TimeScale = 0.3f;
            Enabled = false;
            RunStats.Of(Host).End(Host, "died");
        }

        if (isInInvise) return;

        if (healthValue < 0 && deathEffect is not null) Instantiate(deathEffect, Position);

        bool shielded = SceneObject.Exists(_Shield) && _Shield!.ActiveInHierarchy;
        // What a hit took is counted by the damage path, which reads the health before and after.
        if (!shielded || healthValue >= 1) health += healthValue;
        else if (healthValue < 0) ShieldTimer?.ReduceTime(healthValue);
    }

    public IEnumerator Freeze()
    {
        float normalSpeed = speed;
        speed = 0f;
        isFreezed = true;
        yield return Wait.Seconds(3f);
        isFreezed = false;
        speed = normalSpeed;
    }

    public void TurnOffSliding() { isInIce = false; }

    protected override void OnContact(Contact contact)
    {
        if (contact.OtherObject.Tag == Tags.Enemy) Damage.Deal(Object, 2, contact.OtherObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var item = other.Object;
        switch (item.Tag)
        {
            case Tags.Ice:
                // A sudden slow-down on stepping onto ice.
                if (!isSmall && rb is not null) rb.Velocity = Angles.Normalized(moveInput) * speed * 0.3f;
                break;
            case Tags.Note:
            case Tags.NPC:
            case Tags.Healing:
            case Tags.Shield:
            case Tags.Weapon:
                Prompt.Reach(item);
                break;
            case Tags.Chest:
                item.GetComponent<Chest>()?.Open();
                break;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag == Tags.Ice) isInIce = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        switch (other.Object.Tag)
        {
            case Tags.Ice:
                CallLater(nameof(TurnOffSliding), 0.2f);
                break;
            case Tags.Weapon:
            case Tags.Note:
            case Tags.Healing:
            case Tags.Shield:
            case Tags.NPC:
                Prompt.Leave(other.Object);
                break;
        }
    }

    public void SwitchWeapon()
    {
        var old = WeaponInHand;
        var picked = PickableWeapon;
        // After a swap the picked weapon is the held one until the next weapon trigger; swapping a
        // weapon with itself would show its floor look in the hand.
        if (!SceneObject.Exists(old) || !SceneObject.Exists(picked) || old == picked) return;

        old!.SetParent(null);
        old.Position = picked!.Position;
        if (WeaponPos is not null) picked.Position = WeaponPos.Position;

        SetFloorLook(picked, false);
        SetFloorLook(old, true);

        if (old.GetComponent<WeaponComponent>() is { } oldWeapon) oldWeapon.isInHand = false;
        if (picked.GetComponent<WeaponComponent>() is { } newWeapon) newWeapon.isInHand = true;

        WeaponInHand = picked;
        picked.Rotation = old.Rotation;
        picked.SetParent(Object);

        Destroy(doubleWeapon);
        MakeDoubleWeapon();
        SetShootSpeed();
        RunStats.Of(Host).FoundWeapon(picked.Name);
    }

    private static void SetFloorLook(SceneObject weapon, bool shown)
    {
        if (weapon.ChildCount > 1) weapon.GetChild(1).SetActive(shown);
    }

    /// <summary>The spare copy of the held weapon, hidden until the double-weapon ultimate shows it.</summary>
    private void MakeDoubleWeapon()
    {
        if (!SceneObject.Exists(WeaponInHand)) return;
        var at = doubleWeaponPos?.Position ?? WeaponInHand!.Position;
        doubleWeapon = Instantiate(WeaponInHand!, at, WeaponInHand!.Rotation);
        doubleWeapon.SetParent(Object);
        doubleWeapon.SetActive(false);
    }

    private void SetShootSpeed()
    {
        if (anim is not null && SceneObject.Exists(WeaponInHand) && WeaponInHand!.GetComponent<WeaponComponent>() is { } w)
            anim.SetFloat("ShootSpeed", w.startTimeBtwShoots);
    }

    public void ActionButton()
    {
        var item = SceneObject.Exists(availableItem) ? availableItem : null;
        switch (availableItemType)
        {
            case AvailableItemTypes.Heal:
                if (item is null) return;
                var healing = item.GetComponent<HealthItem>();
                if (healing is not null)
                {
                    ChangeHealth(healing.healthPoints);
                    if (healing.nameOfItem == DrunkItemName) CameraEffects.SetTrigger(Scene, "cam_drunk");
                }
                UsePickup(item);
                break;
            case AvailableItemTypes.Shield:
                if (item is null) return;
                if (SceneObject.Exists(_Shield) && _Shield!.ActiveInHierarchy) ShieldTimer?.ResetTimer();
                else
                {
                    _Shield?.SetActive(true);
                    ShieldTimer?.Object.SetActive(true);
                }
                UsePickup(item);
                break;
            case AvailableItemTypes.Note:
                // The panel opens again with the text last shown even when the note is gone.
                NoteUI?.GetComponent<AnimationController>()?.SetTrigger("Open");
                if (item is not null) Prompt.ReadNote = item;
                Destroy(item);
                NoteUI?.SetActive(true);
                break;
            case AvailableItemTypes.NPC:
                if (item?.GetComponent<NPC>() is not { } npc) return;
                if (DialogText is not null) DialogText.Text = npc.ReplicToSay;
                DialogUI?.GetComponent<AnimationController>()?.SetTrigger("Open");
                break;
        }
    }

    private void UsePickup(SceneObject item)
    {
        if (pickEffect is not null) Instantiate(pickEffect, item.Position);
        Prompt.ShowAction(false);
        Destroy(item);
    }

    public void CloseNote()
    {
        NoteUI?.GetComponent<AnimationController>()?.SetTrigger("Close");
    }

    public void DialogAnswer(bool _answer)
    {
        if (SceneObject.Exists(availableItem) && availableItem!.GetComponent<NPC>() is { } npc)
        {
            npc.answer = _answer;
            npc.Action();
            Prompt.SetText(npc.answerText);
        }
        CloseDialog();
        Prompt.ShowAction(false);
    }

    public void CloseDialog()
    {
        DialogUI?.GetComponent<AnimationController>()?.SetTrigger("Close");
    }
}
