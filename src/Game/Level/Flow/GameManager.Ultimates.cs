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

    /// <summary>Shows two different cards of <see cref="UltimateCards"/> on <see cref="Card0"/> and <see cref="Card1"/>; both leave the list.</summary>
    public void RandomizeUlt()
    {
        Logger.Write("Called ");
        var partner = CardsPartner();
        // The second hero draws from the whole deck, not from what the first left.
        var deck = partner is not null ? UltimateCards.ToList() : null;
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
        if (deck is null || deck.Count == 0) return;
        var own = Host.Streams[RandomConcerns.PartnerCards];
        int a = own.Range(0, deck.Count);
        partnerCard0 = deck[a];
        deck.RemoveAt(a);
        partnerCard1 = deck.Count > 0 ? deck[own.Range(0, deck.Count)] : null;
        if (cardsTitle is not null) cardsTitle.Text = firstPickTitle;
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
    /// While the second player holds the pad, the pad's card buttons are theirs: they pick the second
    /// hero's card, never the first's. The keys pick either turn, so the keyboard alone always can.
    /// </summary>
    private void CardsAnswerTheirPlayer()
    {
        if (Card0?.GetComponent<ButtonWidget>() is not { } a || Card1?.GetComponent<ButtonWidget>() is not { } b) return;
        cardPads ??= (a.PadShortcut, b.PadShortcut);
        bool padPicks = secondTurn || CardsPartner() is not { botDriven: false };
        a.PadShortcut = padPicks ? cardPads.Value.first : PadButton.None;
        b.PadShortcut = padPicks ? cardPads.Value.second : PadButton.None;
    }

    /// <summary>The cards' own pad buttons, as the content gave them.</summary>
    [NotCopied] private (PadButton first, PadButton second)? cardPads;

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
