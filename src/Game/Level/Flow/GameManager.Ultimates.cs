namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;
using Undercroft.Game.Player;

public sealed partial class GameManager
{
    /// <summary>The title over the cards, which names whose pick it is in a game of two.</summary>
    public TextLabel? cardsTitle;
    /// <summary>The titles of the two turns (the first player's, the second's).</summary>
    public string firstPickTitle = "", secondPickTitle = "";
    /// <summary>The second hero's two cards, drawn with the first's and shown once the first has picked.</summary>
    [NotCopied] private SceneObject? partnerCard0, partnerCard1;
    /// <summary>The whole deck of the level's deal, before the first player's two left it: a second hero's draw is from all of it.</summary>
    [NotCopied] private List<SceneObject>? dealtDeck;

    /// <summary>Shows two different cards of <see cref="UltimateCards"/> on <see cref="Card0"/> and <see cref="Card1"/>; both leave the list.</summary>
    public void RandomizeUlt()
    {
        Logger.Write("Called ");
        // The second hero draws from the whole deck, not from what the first left; a second player
        // who joins while these cards are up draws from it too.
        dealtDeck = UltimateCards.ToList();
        // The content holds at least two cards; a scene with fewer shows what it has and no more.
        var loot = Host.Streams[RandomConcerns.Loot];
        if (UltimateCards.Count > 0)
        {
            chooseCard = loot.Range(0, UltimateCards.Count);
            ShowCard(Card0, UltimateCards[chooseCard]);
            UltimateCards.RemoveAt(chooseCard);
            if (UltimateCards.Count > 0)
            {
                chooseCard1 = loot.Range(0, UltimateCards.Count);
                ShowCard(Card1, UltimateCards[chooseCard1]);
                UltimateCards.RemoveAt(chooseCard1);
            }
        }
        if (CardsPartner() is not null) DealPartnerCards();
    }

    /// <summary>The second hero's two cards, from the whole deck on its own stream; the title then names the first player's turn.</summary>
    private void DealPartnerCards()
    {
        var deck = dealtDeck;
        dealtDeck = null;
        if (deck is null || deck.Count == 0) return;
        var own = Host.Streams[RandomConcerns.PartnerCards];
        int a = own.Range(0, deck.Count);
        partnerCard0 = deck[a];
        deck.RemoveAt(a);
        partnerCard1 = deck.Count > 0 ? deck[own.Range(0, deck.Count)] : null;
        if (cardsTitle is not null) cardsTitle.Text = firstPickTitle;
    }

    /// <summary>
    /// A second player joined while the first player's cards are still up: the joiner gets a turn of
    /// its own after the first's pick, as if it had been there at the deal. False once the first has
    /// picked (or in a scene without cards): the joiner's ultimate is drawn for it then.
    /// </summary>
    public bool OfferCardsToJoiner()
    {
        if (!CardsShowing || secondTurn || partnerCard0 is not null || dealtDeck is null || CardsPartner() is null) return false;
        DealPartnerCards();
        return partnerCard0 is not null;
    }

    /// <summary>
    /// A card was taken. In a game of two the first player's pick turns the cards over to the second
    /// hero's own two, and the second's pick puts them away; a game of one leaves that to the ultimate.
    /// </summary>
    public void CardTaken()
    {
        if (secondTurn)
        {
            secondTurn = false;
            CloseCards();
            return;
        }
        if (partnerCard0 is not { } next) return;
        partnerCard0 = null;
        // A partner who left before its turn leaves no turn to take.
        if (CardsPartner() is not { } partner) { CloseCards(); return; }
        ShowCard(Card0, next);
        ShowCard(Card1, partnerCard1 ?? next);
        foreach (var card in new[] { Card0, Card1 })
            if (card?.GetComponent<ChooseUltBtn>() is { } choice) choice.player = partner;
        if (cardsTitle is not null) cardsTitle.Text = secondPickTitle;
        secondTurn = true;
    }

    /// <summary>The cards on show are the second hero's.</summary>
    [NotCopied] private bool secondTurn;

    /// <summary>A game of two whose cards are still to be taken.</summary>
    private bool TurnsToTake => partnerCard0 is not null || secondTurn;

    /// <summary>
    /// In a game of two the cards answer the player whose turn it is, on that player's own device
    /// (keys 1 and 2 on the keyboard, the bumpers on their pad), never the other's. A bot's partner
    /// picks by itself, so the first player's turn is the only one the devices take.
    /// </summary>
    private void CardsAnswerTheirPlayer()
    {
        if (Card0?.GetComponent<ButtonWidget>() is not { } a || Card1?.GetComponent<ButtonWidget>() is not { } b) return;
        cardShortcuts ??= (a.Shortcut, a.PadShortcut, b.Shortcut, b.PadShortcut);
        var (k0, p0, k1, p1) = cardShortcuts.Value;
        var d = TurnDevice();
        a.Shortcut = d.Keys ? k0 : Key.None;
        b.Shortcut = d.Keys ? k1 : Key.None;
        a.PadShortcut = d.HasPad ? p0 : PadButton.None;
        b.PadShortcut = d.HasPad ? p1 : PadButton.None;
        a.ShortcutPad = b.ShortcutPad = Math.Max(0, d.Pad);
    }

    /// <summary>The device of the player whose turn it is at the cards.</summary>
    private SeatDevice TurnDevice() => secondTurn && CardsPartner() is { } partner ? partner.Device : Seats.Of(Host)[0];

    [NotCopied] private InputDevice? cardKeysShown;

    /// <summary>
    /// Each card's key line names the control of the device whose turn it is: the pad's bumper for a
    /// player on a pad ("(LB)"), else the key the content gave it ("[1]").
    /// </summary>
    private void ShowCardKeys()
    {
        if (Card0?.GetComponent<ButtonWidget>() is not { } a || Card1?.GetComponent<ButtonWidget>() is not { } b) return;
        cardShortcuts ??= (a.Shortcut, a.PadShortcut, b.Shortcut, b.PadShortcut);
        var shown = GameControls.PromptDevice(Input, TurnDevice()) == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard;
        if (shown == cardKeysShown) return;
        cardKeysShown = shown;
        var (k0, p0, k1, p1) = cardShortcuts.Value;
        foreach (var (card, key, pad) in new[] { (Card0, k0, p0), (Card1, k1, p1) })
            if (card.FindChild("Key")?.GetComponent<TextLabel>() is { } label)
                label.Text = shown == InputDevice.Gamepad && pad != PadButton.None ? GameControls.PadPrompt(pad) : GameControls.KeyPrompt(key);
    }

    /// <summary>The cards' own keys and pad buttons, as the content gave them.</summary>
    [NotCopied] private (Key key0, PadButton pad0, Key key1, PadButton pad1)? cardShortcuts;

    private void CloseCards() => UltimateChoose?.GetComponent<AnimationController>()?.SetTrigger("CloseCards");

    /// <summary>The second hero, when it has an ultimate to pick cards for.</summary>
    private Player? CardsPartner()
    {
        foreach (var h in Heroes.All(Scene))
            if (h.seat > 0 && h.Object.GetComponent<PlayerUltimate>() is not null) return h;
        return null;
    }

    /// <summary>The shown card takes the entry's picture and ultimate, and the texts of its labels of the same names.</summary>
    private static void ShowCard(SceneObject? shown, SceneObject entry)
    {
        if (shown is null) return;
        if (shown.GetComponent<ImageWidget>() is { } image && entry.GetComponent<ImageWidget>() is { } art) image.Picture = art.Picture;
        if (shown.GetComponent<ChooseUltBtn>() is { } to && entry.GetComponent<ChooseUltBtn>() is { } from) to.choosedUltimate = from.choosedUltimate;
        for (int i = 0; i < entry.ChildCount; i++)
        {
            var text = entry.GetChild(i);
            if (text.GetComponent<TextLabel>() is not { } source) continue;
            for (int j = 0; j < shown.ChildCount; j++)
                if (shown.GetChild(j).Name == text.Name && shown.GetChild(j).GetComponent<TextLabel>() is { } label) label.Text = source.Text;
        }
    }
}
