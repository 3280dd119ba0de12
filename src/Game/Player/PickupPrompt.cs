namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// The prompt over what the player can reach: which item or weapon is in reach, the floating label
/// and the swap and action buttons. The player owns it, forwards its trigger events here and keeps
/// the fields and operations others use (the item in reach, the label, the buttons) as its own.
/// </summary>
internal sealed class PickupPrompt
{
    private readonly Player player;

    /// <summary>The label floats this far above the item it names.</summary>
    private const float LabelRise = 3f;
    /// <summary>Text keys of the note and shield labels ("Нотатка", "Щит").</summary>
    internal const string NoteLabelKey = "pickup.note", ShieldLabelKey = "pickup.shield";

    /// <summary>The note last opened; destroying it ends its trigger pair, which is not walking away.</summary>
    public SceneObject? ReadNote;

    public PickupPrompt(Player player) { this.player = player; }

    /// <summary>Something usable came into reach: it becomes the item in reach, named by the label, with its button.</summary>
    public void Reach(SceneObject item)
    {
        var p = player;
        switch (item.Tag)
        {
            case Tags.Note:
                p.availableItem = item;
                AnchorAt(item);
                SetText(p.Texts[NoteLabelKey]);
                ShowAction(true);
                if (p.NoteText is not null && item.GetComponent<Note>() is { } note) p.NoteText.Text = note.NoteText;
                p.availableItemType = Player.AvailableItemTypes.Note;
                break;
            case Tags.NPC:
                p.availableItem = item;
                p.availableItemType = Player.AvailableItemTypes.NPC;
                AnchorAt(item);
                if (item.GetComponent<NPC>() is { } npc)
                {
                    SetText(npc.Name);
                    // An NPC that has already answered shows its name but offers no dialog.
                    if (!npc.hasInteracted)
                    {
                        ShowAction(true);
                        if (p.DialogSprite is not null) p.DialogSprite.Picture = npc.headSprite;
                    }
                }
                break;
            case Tags.Healing:
                p.availableItem = item;
                AnchorAt(item);
                SetText((item.GetComponent<HealthItem>()?.nameOfItem ?? "") + OwnControl(GameControls.Action));
                ShowAction(true);
                p.availableItemType = Player.AvailableItemTypes.Heal;
                break;
            case Tags.Shield:
                SetText(p.Texts[ShieldLabelKey]);
                ShowAction(true);
                p.availableItem = item;
                p.availableItemType = Player.AvailableItemTypes.Shield;
                AnchorAt(item);
                break;
            case Tags.Weapon:
                p.PickableWeapon = item;
                ShowSwap(true);
                if (item.GetComponent<Weapon>() is { } weapon) NameWeapon(weapon);
                if (p.floatingText is { } label) label.Text += OwnControl(GameControls.Swap);
                break;
        }
    }

    /// <summary>Walking away from a thing of one kind clears what the player holds in reach of that kind.</summary>
    public void Leave(SceneObject item)
    {
        var p = player;
        switch (item.Tag)
        {
            case Tags.Weapon when item == p.WeaponInHand:
                // Picking a weapon up ends its pair with the player; that is not walking away, and
                // clearing here would hide the swap button over the weapon just dropped.
                break;
            case Tags.Weapon:
                SetText("");
                ShowSwap(false);
                p.PickableWeapon = null;
                break;
            case Tags.Note when item == ReadNote:
                // A read note keeps the action button, so the panel can be opened again.
                break;
            case Tags.Note:
            case Tags.Healing:
            case Tags.Shield:
                p.availableItem = null;
                ShowAction(false);
                SetText("");
                break;
            case Tags.NPC:
                p.availableItem = null;
                ShowAction(false);
                if (p.DialogText is not null) p.DialogText.Text = "";
                SetText("");
                break;
        }
    }

    /// <summary>The label's anchored spot at the item's world x and y, in opaque white (the frame step then lifts it above).</summary>
    public void AnchorAt(SceneObject item)
    {
        if (player.floatingText is not { } label) return;
        var p = item.Position;
        if (label.Space == WidgetSpace.World)
        {
            // A label in the world is placed by its object; its offset is the canvas setup's, so it
            // is not overwritten with a world position (that would count the position twice).
            label.Object.Position = new Vector3(p.X, p.Y, 0f);
        }
        else label.AnchoredPosition = new Vector2(p.X, p.Y);
        label.Color = Rgba.White;
    }

    /// <summary>
    /// A second hero has no buttons on the HUD: its label names the control of its own device that
    /// takes the thing (" (X)" on a pad, " [F]" on the keyboard); nothing for the first hero or a bot's.
    /// </summary>
    private string OwnControl(string action) =>
        player.seat > 0 && !player.botDriven && GameControls.Prompt(player.Input, action, player.Device) is { Length: > 0 } prompt ? " " + prompt : "";

    public void SetText(string text)
    {
        if (player.floatingText is not null) player.floatingText.Text = text;
    }

    /// <summary>A weapon's name, white for a common one and in its rarity colour for a rare one.</summary>
    public void NameWeapon(Weapon weapon)
    {
        if (player.floatingText is not { } label) return;
        label.Text = weapon.nameOfWeapon;
        if (weapon.weaponRarity == Weapon.Rarity.Common) label.Color = Rgba.White;
        else if (weapon.weaponRarity == Weapon.Rarity.Rare) label.Color = weapon.rarityColor;
    }

    public void ShowAction(bool shown) => player.ActionBtn?.SetActive(shown);

    public void ShowSwap(bool shown) => player.SwapBtn?.SetActive(shown);

    /// <summary>The frame step's placement: above the weapon in reach, then above the item, which wins.</summary>
    public void Follow()
    {
        if (player.floatingText is null) return;
        if (SceneObject.Exists(player.PickableWeapon)) Above(player.PickableWeapon!);
        if (SceneObject.Exists(player.availableItem)) Above(player.availableItem!);
    }

    private void Above(SceneObject item)
    {
        var p = item.Position;
        player.floatingText!.Object.Position = new Vector3(p.X, p.Y + LabelRise, 0f);
    }
}
