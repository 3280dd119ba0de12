namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;
using Undercroft.Game.Player;

public sealed partial class GameManager
{
    /// <summary>Shows two different cards of <see cref="UltimateCards"/> on <see cref="Card0"/> and <see cref="Card1"/>; both leave the list.</summary>
    public void RandomizeUlt()
    {
        Logger.Write("Called ");
        // The content holds at least two cards; a scene with fewer shows what it has and no more.
        var loot = Host.Streams[RandomConcerns.Loot];
        if (UltimateCards.Count == 0) return;
        chooseCard = loot.Range(0, UltimateCards.Count);
        ShowCard(Card0, UltimateCards[chooseCard]);
        UltimateCards.RemoveAt(chooseCard);
        if (UltimateCards.Count == 0) return;
        chooseCard1 = loot.Range(0, UltimateCards.Count);
        ShowCard(Card1, UltimateCards[chooseCard1]);
        UltimateCards.RemoveAt(chooseCard1);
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
