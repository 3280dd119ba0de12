using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>
/// The prompt over what the player can reach: the floating label and the swap and action buttons.
/// The player owns it and keeps the label and buttons as its own fields; this only shows them.
/// </summary>
internal sealed class PickupPrompt
{
    private readonly Player player;

    /// <summary>The label floats this far above the item it names.</summary>
    private const float LabelRise = 3f;

    public PickupPrompt(Player player) { this.player = player; }

    /// <summary>The label's anchored spot at the item's world x and y, in opaque white (the frame step then lifts it above).</summary>
    public void AnchorAt(SceneObject item)
    {
        if (player.floatingText is not { } label) return;
        var p = item.Position;
        if (label.Space == WidgetSpace.World)
        {
            // A label in the world is anchored by its object; an offset would be added on top.
            label.Object.Position = new Vector3(p.X, p.Y, 0f);
            label.AnchoredPosition = Vector2.Zero;
        }
        else label.AnchoredPosition = new Vector2(p.X, p.Y);
        label.Color = Rgba.White;
    }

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
