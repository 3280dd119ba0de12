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

    /// <summary>0 for the first player; 1 for a second hero beside them, who is never saved.</summary>
    public int seat;
    /// <summary>Fallen in a game of two: lies still until the partner lifts them, or the run ends when both are down.</summary>
    public bool isDown;
    /// <summary>How long a standing partner has stood beside this fallen hero.</summary>
    public float reviveTime;
    /// <summary>Beside a fallen partner this long lifts them, at <see cref="reviveShare"/> of the full health.</summary>
    public float reviveSeconds = 2f;
    public float reviveShare = 1f / 3f;
    /// <summary>The farthest two standing heroes may walk apart: the camera frames them both at its widest.</summary>
    public float leash = 20f;
    /// <summary>A second hero's walk and aim when a bot drives it (<see cref="botDriven"/>); else it reads the pad.</summary>
    public Vector2 steer, aim;
    public bool botDriven;
    /// <summary>The hero's look, whose plain colour it gets back when it stands up again (the dying clip reddens it).</summary>
    public SpriteView? lookSprite;

    /// <summary>The one healing item that makes the camera reel.</summary>
    internal const string DrunkItemName = "Rево";

    /// <summary>
    /// The prompt is bound to the player given to its constructor, so each player needs its own;
    /// the property below builds it on first use.
    /// </summary>
    [NotCopied] private PickupPrompt? prompt;
    private PickupPrompt Prompt => prompt ??= new PickupPrompt(this);

    protected override void OnStart()
    {
        // Only the first hero is saved; a second one joins at full health.
        if (seat == 0 && Prefs.HasKey(Keys.Health)) health = Prefs.GetInt(Keys.Health);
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
        var partner = Heroes.Partner(this); // one look-up serves the whole step

        if (seat > 0) moveInput = PartnerInput();
        else switch (controlType)
            {
                case ControlType.PC:
                    moveInput = GameControls.Walk(Input, Device);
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
        if (isDown) direction = Vector2.Zero;
        else if (partner is not null) direction = Leashed(direction, partner);
        if (!isInIce) direction = CornerSlide.Steer(Physics, Object, SolidBody(), direction, rb?.Velocity ?? Vector2.Zero, speed, speed * Time.FixedDelta);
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

    protected override void OnFrame()
    {
        Prompt.Follow();
        if (isDown) WaitForLift(Time.Delta);
        else if (seat > 0 && !botDriven && Time.TimeScale > 0f && !Input.PanelOpen) OwnPickups();
    }

    /// <summary>
    /// A second hero swaps weapons with its device's swap control and uses what is in reach (a
    /// healing item, a shield, a note, a talk) with its action control; the note and the talk open
    /// the shared panels in its hands.
    /// </summary>
    private void OwnPickups()
    {
        var d = Device;
        if (Input.GetActionDown(GameControls.Swap, d.Keys, d.Pad) && SceneObject.Exists(PickableWeapon)) SwitchWeapon();
        if (Input.GetActionDown(GameControls.Action, d.Keys, d.Pad)) ActionButton();
    }

    /// <summary>
    /// The devices this hero answers to: its seat's (in a game of one, or beside a bot's hero, the
    /// first player has the keyboard, the mouse and the first pad); a bot's hero has none.
    /// </summary>
    public SeatDevice Device => botDriven ? SeatDevice.Nothing : Seats.Of(Host)[seat];

    /// <summary>A second hero walks as its bot steers, or by its own device.</summary>
    private Vector2 PartnerInput()
    {
        if (isDown) return Vector2.Zero;
        if (botDriven) return steer;
        return GameControls.Walk(Input, Device);
    }

    /// <summary>
    /// At the leash's length a hero cannot walk farther from a standing partner: the part of the walk
    /// that leads away is dropped and the rest kept, so the leash only ever holds, never pushes.
    /// </summary>
    private Vector2 Leashed(Vector2 direction, Player partner)
    {
        if (!Heroes.Standing(partner)) return direction;
        var apart = Object.Position2 - partner.Object.Position2;
        float d = apart.Length();
        if (d < leash || d < 1e-4f) return direction;
        var away = apart / d;
        float outward = Vector2.Dot(direction, away);
        return outward > 0f ? direction - away * outward : direction;
    }

    /// <summary>A fallen hero is lifted once a standing partner has stayed beside it long enough.</summary>
    private void WaitForLift(float dt)
    {
        var partner = Heroes.Partner(this);
        bool beside = partner is not null && Heroes.Standing(partner) &&
                      Vector2.Distance(partner.Object.Position2, Object.Position2) <= Heroes.ReviveReach;
        reviveTime = beside ? reviveTime + dt : 0f;
        if (reviveTime < reviveSeconds) return;
        Lift();
    }

    /// <summary>A fallen hero stands again, at the share of full health a lift gives.</summary>
    public void Lift()
    {
        if (!isDown) return;
        isDown = false;
        reviveTime = 0f;
        health = Math.Max(1, (int)(RunRules.MaxHealth * reviveShare));
        anim?.SetTrigger("revived");
        if (lookSprite is not null) lookSprite.Color = Rgba.White;
    }

    /// <summary>In a game of two a hero at no health falls while the partner stands; the last one down dies.</summary>
    private void FallOrDie()
    {
        if (Heroes.Partner(this) is { } partner && Heroes.Standing(partner))
        {
            isDown = true;
            reviveTime = 0f;
            health = 0;
            anim?.SetTrigger("died");
            if (dieEffect is not null) Instantiate(dieEffect, Position);
            return;
        }
        Die();
    }

    private void Die()
    {
        dieScreen?.SetActive(true);
        anim?.SetTrigger("died");
        if (dieEffect is not null) Instantiate(dieEffect, Position);
        Time.TimeScale = 0.3f;
        Enabled = false;
        RunStats.Of(Host).End(Host, "died");
    }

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
        // The flag and the sign of the X scale must change together, because the physics step
        // trusts the flag alone to decide the next flip.
        facingRight = !facingRight;
        var s = Object.LocalScale;
        Object.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    public void ChangeHealth(int healthValue)
    {
        // Death is decided from the health before this change: the killing blow only takes health
        // to zero, the next change of any sign runs the death sequence.
        // A fallen hero takes nothing until lifted: neither hits nor healing.
        if (isDown) return;
        bool together = Heroes.Together(Scene);
        if (health <= 0 && !together) Die();

        if (isInInvise) return;

        if (healthValue < 0 && deathEffect is not null) Instantiate(deathEffect, Position);

        bool shielded = SceneObject.Exists(_Shield) && _Shield!.ActiveInHierarchy;
        // What a hit took is counted by the damage path, which reads the health before and after.
        int before = health;
        if (!shielded || healthValue >= 1) health += healthValue;
        if (together && health < before) RunStats.Of(Host).TakenBy(seat, before - health);
        else if (healthValue < 0) ShieldTimer?.ReduceTime(healthValue);
        if (together && health <= 0 && Enabled) FallOrDie();
    }

    /// <summary>
    /// Runs as a coroutine. Movement is scaled by speed, so zero stops the player's own drive until
    /// the wait ends and the saved value returns.
    /// </summary>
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
                item.GetComponent<Chest>()?.Open(Object);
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
                // The delay carries the slide a little past the edge. If the player still touches
                // another ice sheet, OnTriggerStay sets the flag again after this clears it.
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

        old.GetComponent<WeaponComponent>()?.SetHeld(false);
        if (picked.GetComponent<WeaponComponent>() is { } newWeapon)
        {
            newWeapon.SetHeld(true);
            newWeapon.HeldBy(this);
        }

        WeaponInHand = picked;
        picked.Rotation = old.Rotation;
        picked.SetParent(Object);

        Destroy(doubleWeapon);
        MakeDoubleWeapon();
        SetShootSpeed();
        RunStats.Of(Host).FoundWeapon(picked.Name);
    }

    /// <summary>A copy of a weapon template in the hand, as a level starts (before the hero's own start).</summary>
    public void TakeInHand(SceneObject template)
    {
        var at = WeaponPos is { } hand ? hand.Position : Object.Position;
        var held = Instantiate(template, at);
        WeaponInHand = held;
        held.GetComponent<WeaponComponent>()?.SetHeld(true);
        held.SetParent(Object, keepWorld: true);
        if (held.ChildCount > 1) held.GetChild(1).SetActive(false);
    }

    private static void SetFloorLook(SceneObject weapon, bool shown)
    {
        // The floor look is the weapon's second child, so child order matters; a weapon with fewer
        // than two children is left as it is.
        if (weapon.ChildCount > 1) weapon.GetChild(1).SetActive(shown);
    }

    /// <summary>The spare copy of the held weapon, hidden until the double-weapon ultimate shows it.</summary>
    private void MakeDoubleWeapon()
    {
        if (!SceneObject.Exists(WeaponInHand)) return;
        // Without a second hand point the copy starts on top of the held weapon.
        var at = doubleWeaponPos?.Position ?? WeaponInHand!.Position;
        doubleWeapon = Instantiate(WeaponInHand!, at, WeaponInHand!.Rotation);
        doubleWeapon.SetParent(Object);
        doubleWeapon.SetActive(false);
    }

    /// <summary>
    /// Copies the weapon's value into the animator once, so it must be called again whenever the
    /// held weapon changes.
    /// </summary>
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
                PanelUser.Open(NoteUI, this);
                Destroy(item);
                Prompt.SetText(""); // the label named the note, which is gone
                NoteUI?.SetActive(true);
                break;
            case AvailableItemTypes.NPC:
                if (item?.GetComponent<NPC>() is not { } npc) return;
                if (DialogText is not null) DialogText.Text = npc.ReplicToSay;
                PanelUser.Open(DialogUI, this);
                DialogUI?.GetComponent<AnimationController>()?.SetTrigger("Open");
                break;
        }
    }

    private void UsePickup(SceneObject item)
    {
        if (pickEffect is not null) Instantiate(pickEffect, item.Position);
        Prompt.ShowAction(false);
        Prompt.SetText(""); // nor does its label outlive it
        Destroy(item);
    }

    public void CloseNote()
    {
        NoteUI?.GetComponent<AnimationController>()?.SetTrigger("Close");
        // A read note is gone: its prompt goes with it once the page is put away (the design kept it
        // to reopen a page no longer there, a "Use" over nothing).
        if (availableItemType == AvailableItemTypes.Note && !SceneObject.Exists(availableItem))
        {
            availableItem = null;
            Prompt.ShowAction(false);
        }
    }

    public void DialogAnswer(bool _answer)
    {
        if (SceneObject.Exists(availableItem) && availableItem!.GetComponent<NPC>() is { } npc)
        {
            // The answer is stored before Action runs, and answerText is read only afterwards, so
            // the label shows the text as Action left it.
            npc.answer = _answer;
            npc.Action();
            Prompt.SetText(npc.answerText);
        }
        // Runs even when the NPC is gone, so an answer still closes the panel and hides the
        // button.
        CloseDialog();
        Prompt.ShowAction(false);
    }

    public void CloseDialog()
    {
        DialogUI?.GetComponent<AnimationController>()?.SetTrigger("Close");
    }
}
