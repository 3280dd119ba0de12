namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// The bot's errands between fights: it takes the first ultimate card, fires the ultimate once it is
/// charged in a fight, and in the room it stands in opens the chest (shooting an angry one on the way), picks up
/// potions and shields, reads the note, answers the NPC (yes on even seeds, no on odd ones, so runs
/// show both) and takes a floor weapon when it is better than the one in hand.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Whether the bot fires the ultimate in fights (slow motion stretches what it does over more frames).</summary>
    public bool FireUltimate = true;

    /// <summary>A panel (cards, note, dialog) stays up this long before the bot deals with it, so a viewer can read it.</summary>
    public float ReadSeconds = 1.5f;

    /// <summary>Errands this close are run; farther ones wait for the player to walk by.</summary>
    public float ErrandReach = 12f;

    /// <summary>Things done so far, for the demo's log and the tests.</summary>
    public int ChestsOpened { get; private set; }
    public int PickupsUsed { get; private set; }
    public int WeaponsTaken { get; private set; }
    public int NpcsAnswered { get; private set; }
    public int NotesRead { get; private set; }
    public int UltimatesFired { get; private set; }

    [NotCopied] private readonly List<SceneObject> errandBuffer = new();
    [NotCopied] private readonly HashSet<SceneObject> passedBy = new();
    [NotCopied] private SceneObject? errand;
    [NotCopied] private bool onErrand;
    [NotCopied] private SceneObject? hoppedFor;
    [NotCopied] private double panelSince = double.NaN;

    private static readonly string[] ErrandTags = { Tags.Chest, Tags.Healing, Tags.Shield, Tags.Note, Tags.NPC, Tags.Weapon };

    /// <summary>In a fight: the ultimate goes off as soon as it is charged.</summary>
    private void UseUltimate()
    {
        if (!FireUltimate || player!.Object.GetComponent<PlayerUltimate>() is not { IsAvailable: true, IsRunning: false } ult) return;
        ult.UltimateStart();
        UltimatesFired++;
        Say($"ultimate {ult.ultimateType}");
    }

    /// <summary>The level's first card, as soon as the choice shows.</summary>
    private void TakeCard()
    {
        if (gm is null || !SceneObject.Exists(gm.Card0) || !gm.Card0!.ActiveInHierarchy || gm.Card0.GetComponent<ButtonWidget>() is not { } card) return;
        // The second hero's turn is its own to take.
        if (gm.Card0.GetComponent<ChooseUltBtn>()?.player is { seat: > 0 }) return;
        if (!Read()) return;
        // Named before the click: in a game of two the click turns the cards over to the partner's.
        var type = gm.Card0.GetComponent<ChooseUltBtn>()?.choosedUltimate;
        if (card.Click()) Say($"took the card {type}");
    }

    /// <summary>One step of an errand; true while one is being run (the walk waits).</summary>
    private bool RunErrands()
    {
        if (PanelButton(player!.DialogUI, AnswerYes ? "Yes" : "No") is { } answer)
        {
            if (!Read()) { Steer(Vector2.Zero); return true; }
            answer.Click();
            NpcsAnswered++;
            Say($"answered {(AnswerYes ? "yes" : "no")}: {player.floatingText?.Text}");
            return true;
        }
        if (PanelButton(player.NoteUI, "Close") is { } close)
        {
            if (!Read()) { Steer(Vector2.Zero); return true; }
            close.Click();
            NotesRead++;
            Say($"read a note: {player.NoteText?.Text}");
            return true;
        }

        // An errand left behind in another room (the player was moved, or walked on) is dropped.
        if (errand is not null && SceneObject.Exists(errand) && Cell(errand.Position2) != Cell(player.Object.Position2)) errand = null;
        if (errand is not null && (!SceneObject.Exists(errand) || !Wanted(errand)))
        {
            if (!SceneObject.Exists(errand) || errand.GetComponent<Chest>() is { isOpened: true }) { ChestsOpened++; Say("opened a chest"); }
            errand = null;
        }
        if (errand is null && (errand = NextErrand()) is not null) Say($"errand: {errand.Name} at {errand.Position2}");
        if (errand is null)
        {
            // Back on the way from wherever the errands led.
            if (onErrand) { onErrand = false; route.Clear(); ResetProgress(); }
            return false;
        }
        onErrand = true;
        // An angry chest is outside the room's list; it is shot on the way, like any foe near by.
        Fire(NearestEnemy(PassingFireDistance));
        if (InReach(errand)) { Act(errand); return true; }
        var goal = errand.Position2;
        if (Stuck(goal))
        {
            // One hop beside it per errand; stuck again, it is not worth it.
            if (hoppedFor == errand) passedBy.Add(errand);
            else
            {
                hoppedFor = errand;
                var from = player.Object.Position2 - goal;
                Hop(goal + (from == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(from)));
            }
        }
        Steer(goal - player.Object.Position2);
        return true;
    }

    /// <summary>True once the panel in view has been up for <see cref="ReadSeconds"/> (unscaled: the cards may show in slow motion).</summary>
    private bool Read()
    {
        if (double.IsNaN(panelSince)) panelSince = Time.UnscaledElapsed;
        if (Time.UnscaledElapsed - panelSince < ReadSeconds) return false;
        panelSince = double.NaN;
        return true;
    }

    private bool AnswerYes => Host.Streams.Seed % 2 == 0;

    /// <summary>The nearest wanted thing in the player's own room.</summary>
    private SceneObject? NextErrand()
    {
        var at = player!.Object.Position2;
        var cell = Cell(at);
        SceneObject? best = null;
        float bestD = ErrandReach;
        foreach (var tag in ErrandTags)
        {
            errandBuffer.Clear();
            Scene.FindAllWithTag(tag, errandBuffer);
            foreach (var o in errandBuffer)
            {
                if (!o.ActiveInHierarchy || Cell(o.Position2) != cell || !Wanted(o)) continue;
                float d = Vector2.Distance(o.Position2, at);
                if (d < bestD) { bestD = d; best = o; }
            }
        }
        if (best is not null) ResetProgress();
        return best;
    }

    private bool Wanted(SceneObject o)
    {
        if (passedBy.Contains(o)) return false;
        return o.Tag switch
        {
            Tags.Chest => o.GetComponent<Chest>() is { isOpened: false },
            Tags.NPC => o.GetComponent<NPC>() is { hasInteracted: false },
            Tags.Weapon => o.Parent is null && o.GetComponent<Weapon>() is { isInHand: false } w && Better(w),
            _ => true,
        };
    }

    /// <summary>Rarer first, then the later catalogue entry (the stronger editions come last).</summary>
    private bool Better(Weapon floor) =>
        player!.WeaponInHand?.GetComponent<Weapon>() is not { } held ||
        ((int)floor.weaponRarity, floor.weapon_id).CompareTo(((int)held.weaponRarity, held.weapon_id)) > 0;

    private bool InReach(SceneObject o) => o.Tag switch
    {
        Tags.Weapon => player!.PickableWeapon == o,
        Tags.Chest => false, // walking into it opens it
        _ => player!.availableItem == o,
    };

    private void Act(SceneObject o)
    {
        Steer(Vector2.Zero);
        if (o.Tag == Tags.Weapon)
        {
            if (!Read()) return; // a look at its name first
            if (player!.SwapBtn?.GetComponent<ButtonWidget>()?.Click() == true) { WeaponsTaken++; Say($"took {o.GetComponent<Weapon>()?.nameOfWeapon}"); }
            errand = null;
            return;
        }
        if (player!.ActionBtn?.GetComponent<ButtonWidget>() is { } action && action.Click())
        {
            if (o.Tag is Tags.Healing or Tags.Shield) { PickupsUsed++; Say($"used {o.Name}"); }
        }
        // A note or an NPC is done once its panel has been dealt with; the rest are gone once used.
        passedBy.Add(o);
        errand = null;
    }

    /// <summary>A shown button of a panel, by name.</summary>
    private static ButtonWidget? PanelButton(SceneObject? panel, string name)
    {
        if (panel is null || !panel.ActiveInHierarchy) return null;
        var b = FindButton(panel, name);
        return b is not null && b.IsActiveAndEnabled ? b : null;
    }

    private static ButtonWidget? FindButton(SceneObject o, string name)
    {
        if (o.Name == name && o.GetComponent<ButtonWidget>() is { } b) return b;
        for (int i = 0; i < o.ChildCount; i++)
            if (FindButton(o.GetChild(i), name) is { } found) return found;
        return null;
    }
}
