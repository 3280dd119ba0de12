namespace Undercroft.Game.Player;

using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// The HUD's weapon slot: the held weapon's picture and name, and under it the weapon in reach
/// that a swap would take (the game carries one weapon; the one on offer is the other choice).
/// Written only when what it shows changes, so a quiet frame costs nothing.
/// </summary>
public sealed class WeaponHud : Component
{
    public Player? player;
    public ImageWidget? heldIcon, offerIcon;
    public TextLabel? heldName, offerName;
    [NotCopied] private SceneObject? shownHeld, shownOffer;
    [NotCopied] private bool shownAny;

    protected override void OnFrame()
    {
        if (player is null) return;
        var held = SceneObject.Exists(player.WeaponInHand) ? player.WeaponInHand : null;
        var offer = SceneObject.Exists(player.PickableWeapon) && player.PickableWeapon != held ? player.PickableWeapon : null;
        if (shownAny && held == shownHeld && offer == shownOffer) return;
        (shownAny, shownHeld, shownOffer) = (true, held, offer);
        Show(held, heldIcon, heldName);
        Show(offer, offerIcon, offerName);
    }

    private static void Show(SceneObject? weapon, ImageWidget? icon, TextLabel? name)
    {
        var w = weapon?.GetComponent<Weapon>();
        if (icon is not null)
        {
            icon.Picture = weapon?.GetComponentInChildren<SpriteView>(includeInactive: false)?.Picture;
            icon.Object.SetActive(icon.Picture is not null);
        }
        if (name is null) return;
        name.Text = w?.nameOfWeapon ?? "";
        name.Color = w is { weaponRarity: Weapon.Rarity.Rare } ? w.rarityColor : Rgba.White;
    }
}
