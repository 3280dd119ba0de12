/*
 * Covers what the player does with things in reach: healing items, shields, notes, NPCs, chests
 * and weapons on the floor. PlayerTests.Build makes the world, and its callback adds the items
 * before the first step, which runs the player's start. Most tests then raise enter and exit
 * events by hand, so an item can lie far from the player; the note test and the swap-back test
 * place theirs within reach and let physics raise them. Pressing is done by calling ActionButton,
 * SwitchWeapon or DialogAnswer, and results that depend on destruction or on following positions
 * are read after another step.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class PlayerPickupTests
{
    /// <summary>
    /// Makes a tagged trigger and returns its object rather than its collider, so callers can add
    /// the item's component and fetch the collider when they raise an event.
    /// </summary>
    private static SceneObject Item(Scene s, string tag, Vector3 at) => Rigs.Thing(s, tag, at, trigger: true).Object;

    [Fact]
    public void Items_in_reach_show_their_label_and_button_and_leaving_clears_them()
    {
        // The callback assigns these while Build constructs the world, so they are set by the time
        // Build returns.
        SceneObject heal = null!, shield = null!, note = null!;
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            heal = Item(s, Tags.Healing, TestWorld.At(4, 2));
            heal.AddComponent<HealthItem>().nameOfItem = "Зілля";
            shield = Item(s, Tags.Shield, TestWorld.At(-3, 1));
            note = Item(s, Tags.Note, TestWorld.At(1, -6));
            note.AddComponent<Note>().NoteText = "old page";
        });
        // A deconstructed variable cannot itself be declared with using, so this second name is
        // what disposes the world at the end of the test.
        using var _ = w;
        var p = parts.Player;
        w.Step();

        foreach (var (item, label, kind) in new[]
                 {
                     (heal, "Зілля", Player.AvailableItemTypes.Heal),
                     (shield, "Щит", Player.AvailableItemTypes.Shield),
                     (note, "Нотатка", Player.AvailableItemTypes.Note),
                 })
        {
            // Starting from black makes the white check below prove that entering sets the colour,
            // whatever the previous item left.
            parts.Label.Color = Rgba.Black;
            Events.TriggerEnter(p, item.GetComponent<Collider>()!);
            Assert.Equal(label, parts.Label.Text);
            Assert.Equal(Rgba.White, parts.Label.Color);
            // Entering puts the label on the item's own coordinates; the next step moves its
            // object three units above the item, as checked after the step.
            Assert.Equal(new Vector2(item.Position.X, item.Position.Y), parts.Label.AnchoredPosition);
            Assert.True(parts.ActionBtn.ActiveSelf);
            Assert.Same(item, p.availableItem);
            Assert.Equal(kind, p.availableItemType);

            w.Step();
            Assert.Equal(item.Position + new Vector3(0, 3, 0), parts.Label.Object.Position);

            Events.TriggerExit(p, item.GetComponent<Collider>()!);
            Assert.Equal("", parts.Label.Text);
            Assert.False(parts.ActionBtn.ActiveSelf);
            Assert.Null(p.availableItem);
        }
        // The button was not pressed in this test, so the page text got here without the panel
        // being opened, and leaving reach did not clear it.
        Assert.Equal("old page", p.NoteText!.Text);
    }

    /// <summary>
    /// Both cases give the weapon the same blue rarityColor. Common ignores it and shows white (1,
    /// 1, 1), while Rare shows the field's own (0.2, 0.4, 1).
    /// </summary>
    [Theory]
    [InlineData(Weapon.Rarity.Common, 1f, 1f, 1f)]
    [InlineData(Weapon.Rarity.Rare, 0.2f, 0.4f, 1f)]
    public void A_weapon_in_reach_shows_the_swap_button_and_its_name_in_its_rarity_colour(Weapon.Rarity rarity, float r, float g, float b)
    {
        SceneObject floor = null!;
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            var t = Rigs.WeaponTemplate("Blaster");
            t.GetComponent<Weapon>()!.weaponRarity = rarity;
            t.GetComponent<Weapon>()!.rarityColor = new Rgba(0.2f, 0.4f, 1f);
            floor = s.Instantiate(t, TestWorld.At(5, 5), Quaternion.Identity);
        });
        using var _ = w;
        w.Step();
        Events.TriggerEnter(parts.Player, floor.GetComponent<Collider>()!);
        Assert.Equal("Blaster", parts.Label.Text);
        Assert.Equal(new Rgba(r, g, b), parts.Label.Color);
        Assert.True(parts.SwapBtn.ActiveSelf);
        Assert.Same(floor, parts.Player.PickableWeapon);
    }

    [Fact]
    public void Walking_away_from_a_weapon_keeps_the_other_item_in_reach_and_the_item_wins_the_label()
    {
        SceneObject floor = null!, heal = null!;
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            floor = s.Instantiate(Rigs.WeaponTemplate("Blaster"), TestWorld.At(5, 5), Quaternion.Identity);
            heal = Item(s, Tags.Healing, TestWorld.At(-2, 0));
            heal.AddComponent<HealthItem>();
        });
        using var _ = w;
        var p = parts.Player;
        w.Step();
        Events.TriggerEnter(p, floor.GetComponent<Collider>()!);
        Events.TriggerEnter(p, heal.GetComponent<Collider>()!);
        w.Step();
        // The heal lies at (-2, 0), so three units above it is (-2, 3); the weapon at (5, 5) is in
        // reach too but does not draw the label to itself.
        Assert.Equal(TestWorld.At(-2, 3), parts.Label.Object.Position);

        // The weapon and the other item are tracked separately: this exit clears PickableWeapon
        // and the swap button, and leaves availableItem and the action button alone.
        Events.TriggerExit(p, floor.GetComponent<Collider>()!);
        Assert.False(parts.SwapBtn.ActiveSelf);
        Assert.Null(p.PickableWeapon);
        Assert.Same(heal, p.availableItem);
        Assert.True(parts.ActionBtn.ActiveSelf);
    }

    /// <summary>
    /// The two names look alike but differ in alphabet: the first has a Latin R followed by
    /// Cyrillic letters, the second is all Latin. Only the first sets the camera trigger, so
    /// retyping it on one keyboard layout would break the case.
    /// </summary>
    [Theory]
    [InlineData("Rево", true)]
    [InlineData("Revo", false)]
    public void Using_a_healing_item_heals_destroys_it_and_only_the_Revo_makes_the_camera_reel(string name, bool drunk)
    {
        SceneObject heal = null!;
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            heal = Item(s, Tags.Healing, TestWorld.At(1, 1));
            var h = heal.AddComponent<HealthItem>();
            h.nameOfItem = name;
            h.healthPoints = 15;
        });
        using var _ = w;
        var p = parts.Player;
        // Starting at 50 leaves room under the cap of 100, so the 15 points show in full as 65. No
        // health is saved in this world, so the start step keeps the value.
        p.health = 50;
        p.pickEffect = TestWorld.Template("Sparkle");
        w.Step();
        Events.TriggerEnter(p, heal.GetComponent<Collider>()!);
        p.ActionButton();
        var cam = CameraView.Main(w.Scene)!.GetComponent<AnimationController>()!;
        Assert.Equal(drunk, cam.IsTriggerSet("cam_drunk"));
        w.Step();

        Assert.Equal(65, p.health);
        // Destruction is checked after a step, not straight after the press.
        Assert.False(SceneObject.Exists(heal));
        Assert.False(parts.ActionBtn.ActiveSelf);
        Assert.Single(w.Scene.Roots, r => r.Name == "Sparkle(Clone)");

        p.ActionButton(); // the item is gone: nothing happens
        Assert.Equal(65, p.health);
    }

    [Fact]
    public void A_shield_pickup_raises_the_shield_and_a_second_one_refills_it()
    {
        SceneObject first = null!, second = null!;
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            first = Item(s, Tags.Shield, TestWorld.At(1, 0));
            second = Item(s, Tags.Shield, TestWorld.At(2, 0));
        });
        using var _ = w;
        var p = parts.Player;
        w.Step();
        Events.TriggerEnter(p, first.GetComponent<Collider>()!);
        p.ActionButton();
        w.Step();
        Assert.True(parts.Shield.ActiveSelf);
        Assert.True(parts.ShieldTimer.Object.ActiveSelf);
        Assert.False(SceneObject.Exists(first));

        p.ChangeHealth(-20);
        // A hit of 20 takes half the fill, so a full shield absorbs 40 points of damage. The
        // second pickup then sets the fill straight to 1 without a step between.
        Assert.Equal(0.5f, parts.ShieldTimer.shieldImage!.FillAmount, 4);
        Events.TriggerEnter(p, second.GetComponent<Collider>()!);
        p.ActionButton();
        Assert.Equal(1f, parts.ShieldTimer.shieldImage.FillAmount);
    }

    [Fact]
    public void A_note_opens_its_panel_and_its_label_and_prompt_go_with_it()
    {
        SceneObject note = null!;
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            note = Item(s, Tags.Note, TestWorld.At(0.8f, 0)); // the player stands on it
            note.AddComponent<Note>().NoteText = "turn back";
        });
        using var _ = w;
        var p = parts.Player;
        w.Step();
        // No event is raised by hand here: the note overlaps the player, so the first step's
        // physics makes it the available item.
        Assert.Same(note, p.availableItem);
        Assert.True(parts.ActionBtn.ActiveSelf);
        p.ActionButton();
        var panel = parts.NoteUI.GetComponent<AnimationController>()!;
        Assert.True(panel.IsTriggerSet("Open"));
        w.Step(3); // the destroyed note ends its trigger pair: the player hears it leave
        Assert.True(parts.NoteUI.ActiveSelf);
        Assert.False(SceneObject.Exists(note));
        // The exit caused by the destroyed note clears the floating label but leaves the panel
        // active with its text, so the player can go on reading until CloseNote.
        Assert.Equal("", p.floatingText!.Text);
        Assert.Equal("turn back", p.NoteText!.Text);

        p.CloseNote();
        Assert.True(panel.IsTriggerSet("Close"));
        Assert.False(parts.ActionBtn.ActiveSelf);
        Assert.Null(p.availableItem);
    }

    [Fact]
    public void An_answered_npc_replies_on_the_label_and_offers_no_dialog_on_the_next_visit()
    {
        SceneObject npcObj = null!;
        var head = Picture.Solid("head", 2, 2, Rgba.White);
        var (w, parts) = PlayerTests.Build(more: s =>
        {
            npcObj = Item(s, Tags.NPC, TestWorld.At(2, 2));
            var npc = npcObj.AddComponent<NPC>();
            npc.Name = "Ostap";
            npc.headSprite = head;
            npc.ReplicToSay = "Trade?";
            npc.positiveAnswer = "Deal.";
        });
        using var _ = w;
        var p = parts.Player;
        // The component made in the callback is local to it, so it is fetched again here to read
        // the answer flags later.
        var npc = npcObj.GetComponent<NPC>()!;
        var col = npcObj.GetComponent<Collider>()!;
        w.Step();

        Events.TriggerEnter(p, col);
        Assert.Equal("Ostap", parts.Label.Text);
        Assert.True(parts.ActionBtn.ActiveSelf);
        Assert.Same(head, p.DialogSprite!.Picture);

        // Pressing copies the NPC's line into the dialog and opens it. The action button stays
        // visible until an answer is given.
        p.ActionButton();
        Assert.Equal("Trade?", p.DialogText!.Text);
        Assert.True(parts.DialogUI.GetComponent<AnimationController>()!.IsTriggerSet("Open"));
        Assert.True(parts.ActionBtn.ActiveSelf);

        // Answering yes records the answer, marks the NPC as spoken to, puts positiveAnswer on the
        // floating label and closes the dialog.
        p.DialogAnswer(true);
        Assert.True(npc.answer);
        Assert.True(npc.hasInteracted);
        Assert.Equal("Deal.", parts.Label.Text);
        Assert.False(parts.ActionBtn.ActiveSelf);
        Assert.True(parts.DialogUI.GetComponent<AnimationController>()!.IsTriggerSet("Close"));

        Events.TriggerExit(p, col);
        Assert.Equal("", p.DialogText.Text);
        // On the second visit hasInteracted is already set, so the name shows as before but the
        // action button stays hidden.
        Events.TriggerEnter(p, col);
        Assert.Equal("Ostap", parts.Label.Text);
        Assert.False(parts.ActionBtn.ActiveSelf);
    }

    [Fact]
    public void Walking_into_a_chest_opens_it()
    {
        SceneObject chest = null!;
        var (w, parts) = PlayerTests.Build(more: s => { chest = Item(s, Tags.Chest, TestWorld.At(1, 0)); chest.AddComponent<Chest>(); });
        using var _ = w;
        w.Step();
        // Entering the trigger is enough: the chest opens without a press of the action button.
        Events.TriggerEnter(parts.Player, chest.GetComponent<Collider>()!);
        Assert.True(chest.GetComponent<Chest>()!.isOpened);
    }

    [Fact]
    public void Swapping_drops_the_held_weapon_where_the_new_one_lay_and_makes_a_fresh_hidden_spare()
    {
        SceneObject floor = null!;
        var (w, parts) = PlayerTests.Build(Rigs.WeaponTemplate("Rifle", interval: 0.3f), s =>
        {
            var t = Rigs.WeaponTemplate("Shotgun", Weapon.GunVariant.Shotgun, interval: 0.8f);
            floor = s.Instantiate(t, TestWorld.At(6, -2), Quaternion.Identity);
        });
        using var _ = w;
        var p = parts.Player;
        w.Step();
        // Both references are taken before the swap because SwitchWeapon replaces the player's
        // fields, and the checks below follow the old objects.
        var old = p.WeaponInHand!;
        var oldSpare = p.doubleWeapon!;
        Assert.Equal(270f, floor.RotationZ, 3); // never held: lies pointing down
        float aim = old.RotationZ; // aimed at the pointer by now
        // The aim must differ from zero, or the later rotation checks could pass on a weapon that
        // was simply left unrotated.
        Assert.NotEqual(0f, aim);

        Events.TriggerEnter(p, floor.GetComponent<Collider>()!);
        p.SwitchWeapon();
        // The picked weapon takes over the old one's aim inside SwitchWeapon, before a step has
        // run.
        Assert.Equal(aim, floor.RotationZ, 3);
        w.Step();

        // The dropped rifle becomes a root object at the shotgun's old place. It keeps its aim
        // instead of turning to the 270 degrees of a weapon that was not held yet.
        Assert.Null(old.Parent);
        Assert.Equal(TestWorld.At(6, -2), old.Position);
        Assert.Equal(aim, old.RotationZ, 3);
        // The second child is active on a weapon lying on the floor and inactive on a held one;
        // the checks on the picked weapon show the reverse.
        Assert.True(old.GetChild(1).ActiveSelf);
        Assert.False(old.GetComponent<Weapon>()!.isInHand);

        Assert.Same(floor, p.WeaponInHand);
        Assert.Same(p.Object, floor.Parent);
        Assert.False(floor.GetChild(1).ActiveSelf);
        Assert.True(floor.GetComponent<Weapon>()!.isInHand);
        Assert.Equal(p.WeaponPos!.Position, floor.Position);

        // The old spare is destroyed and a new one is made from the picked weapon, so its variant
        // has to match the shotgun. The animator's ShootSpeed likewise takes the new interval, 0.8
        // in place of 0.3.
        Assert.False(SceneObject.Exists(oldSpare));
        Assert.NotNull(p.doubleWeapon);
        Assert.False(p.doubleWeapon!.ActiveSelf);
        Assert.Equal(Weapon.GunVariant.Shotgun, p.doubleWeapon.GetComponent<Weapon>()!.gunVariant);
        Assert.Equal(0.8f, p.anim!.GetFloat("ShootSpeed"));

        // Pressing swap again before another weapon comes in reach changes nothing.
        p.SwitchWeapon();
        // The dropped rifle lies at (6, -2), away from the player, and no enter event was raised
        // for it, so there is nothing to swap with.
        Assert.Same(floor, p.WeaponInHand);
        Assert.False(floor.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void Standing_on_the_weapon_just_dropped_offers_it_for_the_swap_back()
    {
        SceneObject floor = null!;
        var (w, parts) = PlayerTests.Build(Rigs.WeaponTemplate("Rifle"), s =>
        {
            var t = Rigs.WeaponTemplate("Shotgun", Weapon.GunVariant.Shotgun);
            floor = s.Instantiate(t, TestWorld.At(0.3f, 0), Quaternion.Identity); // within reach
        });
        using var _ = w;
        var p = parts.Player;
        w.Step();
        // Physics alone made this offer during the first step, since the shotgun lies 0.3 from the
        // player.
        Assert.Same(floor, p.PickableWeapon);
        var old = p.WeaponInHand!;

        // The picked weapon joins the player's body, which ends its trigger pair; the dropped one
        // lands in reach and starts one.
        p.SwitchWeapon();
        w.Step();
        // One step brings both the picked weapon's exit and the dropped weapon's enter; the exit
        // must not wipe out the offer of the dropped one.
        Assert.Same(old, p.PickableWeapon);
        Assert.True(parts.SwapBtn.ActiveSelf);
        Assert.Equal("Rifle", parts.Label.Text);

        p.SwitchWeapon();
        w.Step();
        // The second swap is the mirror of the first, so the weapons can change places repeatedly
        // without the player moving.
        Assert.Same(old, p.WeaponInHand);
        Assert.Same(floor, p.PickableWeapon);
        Assert.True(parts.SwapBtn.ActiveSelf);
        Assert.Equal("Shotgun", parts.Label.Text);
    }
}
