/*
 * Checks that in a game of two the ultimate cards are dealt hero by hero, that only the device of
 * the player whose turn it is can pick, and that each ultimate then charges and runs apart from
 * the partner's. One pair of cards in GameManager serves both players in turn, so an offer has to
 * be read with Shown before the pick that replaces it. TakeCards plays the turns in order, and
 * Pair and Picked fetch the heroes and their PlayerUltimate components. Tests outside this class
 * use TakeCards as well, to get past the cards and set the game running.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Xunit;

/// <summary>Each hero of a game of two draws, picks and uses an ultimate of its own.</summary>
public class CoopUltimateTests
{
    /// <summary>
    /// Takes the first player's card with its key, then the second player's on the second player's
    /// own device: the key when they hold the keyboard, else the bumper of their pad (1 the left, 2 the right).
    /// </summary>
    internal static void TakeCards(Host host, Key first, Key second)
    {
        Press(host, first, SeatDevice.KeyboardAndMouse);
        // Looked up after the first press and not before, so it is the seat's device at the moment
        // of its own turn. A seat with no device falls back to the keyboard.
        var theirs = Seats.Of(host)[1];
        Press(host, second, theirs.IsNothing ? SeatDevice.KeyboardAndMouse : theirs);
    }

    /// <summary>
    /// One press of a card: down for one step, up for two, so the next press is seen as new and the
    /// cards have time to turn over. Key.One becomes the left bumper and any other key the right.
    /// </summary>
    private static void Press(Host host, Key key, SeatDevice on)
    {
        // Key.None skips a turn without running a step, which lets a test stop between the two
        // players.
        if (key == Key.None) return;
        var pad = key == Key.One ? PadButton.LeftBumper : PadButton.RightBumper;
        void Set(bool down)
        {
            if (on.Keys) host.Input.SetKey(key, down);
            else host.Input.SetPadButton(on.Pad, pad, down);
        }
        Set(true);
        host.Run(1, FoeArena.Dt);
        Set(false);
        host.Run(2, FoeArena.Dt);
    }

    /// <summary>
    /// Unlike a plain search by component, this goes through Heroes.All. It throws unless each seat
    /// is filled exactly once, so it can only be called after a join.
    /// </summary>
    private static (Player first, Player second) Pair(Scene s)
    {
        var all = Heroes.All(s).ToList();
        return (all.Single(p => p.seat == 0), all.Single(p => p.seat == 1));
    }

    /// <summary>Both heroes and their ultimates, once each player has taken a card.</summary>
    private static (Player first, Player second, PlayerUltimate mine, PlayerUltimate theirs) Picked(FoeArena a)
    {
        var (first, second) = Pair(a.Scene);
        TakeCards(a.Host, Key.One, Key.One);
        return (first, second, first.Object.GetComponent<PlayerUltimate>()!, second.Object.GetComponent<PlayerUltimate>()!);
    }

    /// <summary>
    /// Copies the two choices, left card first, into a new array. The cards themselves are reused,
    /// so an offer kept this way can still be compared after the next deal.
    /// </summary>
    private static PlayerUltimate.UltimateType[] Shown(GameManager gm) =>
        [gm.Card0!.GetComponent<ChooseUltBtn>()!.choosedUltimate, gm.Card1!.GetComponent<ChooseUltBtn>()!.choosedUltimate];

    [Theory]
    [InlineData(Key.One, Key.Two)]
    [InlineData(Key.Two, Key.One)]
    public void The_cards_turn_over_to_the_second_hero_and_each_pick_sets_its_own_ultimate(Key firstKey, Key secondKey)
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Pair(a.Scene);
        var gm = a.Scene.FindComponent<GameManager>()!;
        Assert.True(gm.CardsShowing);
        Assert.Same(first, gm.Card0!.GetComponent<ChooseUltBtn>()!.player);
        Assert.StartsWith(a.Host.Texts["hud.p1"], gm.cardsTitle!.Text);
        // Has to be read now: after the pick the same two cards show the second player's offer.
        var firstOffer = Shown(gm);

        TakeCards(a.Host, firstKey, Key.None);
        Assert.True(gm.CardsShowing); // the second player's turn
        Assert.Same(second, gm.Card0.GetComponent<ChooseUltBtn>()!.player);
        Assert.StartsWith(a.Host.Texts["hud.p2"], gm.cardsTitle.Text);
        var secondOffer = Shown(gm);

        TakeCards(a.Host, Key.None, secondKey);
        Assert.False(gm.CardsShowing);
        // Key.One stands for card 0 and Key.Two for card 1. With Two and then One, the first hero
        // must get firstOffer[1] and the second secondOffer[0]; comparing each with its own offer
        // would expose a pick that went to the wrong hero.
        Assert.Equal(firstOffer[firstKey == Key.One ? 0 : 1], first.Object.GetComponent<PlayerUltimate>()!.ultimateType);
        Assert.Equal(secondOffer[secondKey == Key.One ? 0 : 1], second.Object.GetComponent<PlayerUltimate>()!.ultimateType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_joins_while_the_first_players_cards_are_up_gets_a_turn_of_their_own(bool cardsUp)
    {
        using var a = new FoeArena();
        var gm = a.Scene.FindComponent<GameManager>()!;
        // Both pads are plugged in, so the joiner can come in on pad 1 while the first player
        // plays on the keyboard.
        a.Host.Input.Pad(0).Present = a.Host.Input.Pad(1).Present = true;
        var firstOffer = Shown(gm);
        if (!cardsUp) TakeCards(a.Host, Key.One, Key.None);
        a.Run(0.1f);
        a.Host.Input.SetPadButton(1, PadButton.Start, true);
        a.Run(FoeArena.Dt);
        a.Host.Input.SetPadButton(1, PadButton.Start, false);
        a.Run(2 * FoeArena.Dt);
        var (first, second) = Pair(a.Scene);
        // With the cards up they must stay up after the join; with the card already taken, a join
        // must not bring them back and stop the fight.
        Assert.Equal(cardsUp, gm.CardsShowing);
        if (!cardsUp) return; // the joiner's ultimate was drawn for it

        Assert.Equal(firstOffer, Shown(gm)); // the first player's offer stands
        Assert.StartsWith(a.Host.Texts["hud.p1"], gm.cardsTitle!.Text);
        // The first player takes card 1 and the joiner card 0, so a mix-up of either turn or card
        // gives a wrong ultimate.
        TakeCards(a.Host, Key.Two, Key.None);
        Assert.True(gm.CardsShowing);
        Assert.Same(second, gm.Card0!.GetComponent<ChooseUltBtn>()!.player);
        Assert.StartsWith(a.Host.Texts["hud.p2"], gm.cardsTitle.Text);
        var secondOffer = Shown(gm);
        TakeCards(a.Host, Key.None, Key.One); // on the joiner's pad
        Assert.False(gm.CardsShowing);
        Assert.Equal(firstOffer[1], first.Object.GetComponent<PlayerUltimate>()!.ultimateType);
        Assert.Equal(secondOffer[0], second.Object.GetComponent<PlayerUltimate>()!.ultimateType);
    }

    [Theory]
    [InlineData(true, "(LB)", "[1]")]  // the first on the pad, the second joins on the keys
    [InlineData(false, "[1]", "(LB)")] // the first on the keys, the second joins on another pad
    public void The_cards_name_the_control_of_the_device_whose_turn_it_is(bool firstOnPad, string firstTurn, string secondTurn)
    {
        using var a = new FoeArena();
        var gm = a.Scene.FindComponent<GameManager>()!;
        var input = a.Host.Input;
        input.Pad(0).Present = input.Pad(1).Present = true;
        // Reads the label afresh at each call, because its text changes with the turn and the
        // device.
        string KeyLine() => gm.Card0!.FindChild("Key")!.GetComponent<TextLabel>()!.Text;
        // Taps a key if one is given, otherwise the button on the given pad; the unused arguments
        // are ignored.
        void Tap(Key key, int pad, PadButton button)
        {
            if (key != Key.None) input.SetKey(key, true); else input.SetPadButton(pad, button, true);
            a.Run(FoeArena.Dt);
            if (key != Key.None) input.SetKey(key, false); else input.SetPadButton(pad, button, false);
            a.Run(2 * FoeArena.Dt);
        }
        // Both pads are plugged in already, so being present is not enough: the keyboard is named
        // until a pad is used.
        Assert.Equal("[1]", KeyLine());
        if (firstOnPad) Tap(Key.None, 0, PadButton.DpadRight); // moves along the cards: the pad is in use
        Assert.Equal(firstTurn, KeyLine()); // a game of one names the device used last

        if (firstOnPad) Tap(Key.J, 0, PadButton.None); else Tap(Key.None, 1, PadButton.Start);
        // The join itself comes from the other device, and the cards must not start naming it
        // while the first player still has to choose.
        Assert.Equal(firstTurn, KeyLine());
        // The first player picks with their own device, a bumper or a key, which passes the turn
        // on.
        if (firstOnPad) Tap(Key.None, 0, PadButton.LeftBumper); else Tap(Key.One, 0, PadButton.None);
        Assert.True(gm.CardsShowing);
        Assert.Equal(secondTurn, KeyLine());
    }

    [Fact]
    public void Each_players_device_picks_only_their_own_heros_card()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Pair(a.Scene);
        var gm = a.Scene.FindComponent<GameManager>()!;
        a.Host.Input.GamepadPresent = true;
        void Bumper()
        {
            a.Host.Input.SetPadButton(PadButton.LeftBumper, true);
            a.Run(FoeArena.Dt);
            a.Host.Input.SetPadButton(PadButton.LeftBumper, false);
            a.Run(2 * FoeArena.Dt);
        }
        // The second player's bumper pressed too early: it must neither pick for the first hero
        // nor be kept for later.
        Bumper();
        Assert.Same(first, gm.Card0!.GetComponent<ChooseUltBtn>()!.player); // still the first player's turn
        TakeCards(a.Host, Key.Two, Key.None);
        // The second player's left card, which the left bumper will take below.
        var offered = Shown(gm)[0];
        TakeCards(a.Host, Key.One, Key.None); // the first player's key on the second player's turn
        Assert.True(gm.CardsShowing);
        Bumper();
        Assert.False(gm.CardsShowing);
        Assert.Equal(offered, second.Object.GetComponent<PlayerUltimate>()!.ultimateType);
    }

    [Fact]
    public void The_second_heros_draw_leaves_the_first_players_cards_as_a_game_of_one_deals_them()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var one = new FoeArena(seed);
            using var two = new FoeArena(seed, players: 2);
            // With the same seed, a game of one and a game of two must offer the first player the
            // same cards. A draw for the second hero that used up random numbers ahead of them
            // would shift the offer; six seeds make a chance match unlikely.
            Assert.Equal(Shown(one.Scene.FindComponent<GameManager>()!), Shown(two.Scene.FindComponent<GameManager>()!));
        }
    }

    [Fact]
    public void Each_hero_charges_and_runs_its_own_ultimate_with_its_own_button()
    {
        using var a = new FoeArena(players: 2);
        var (first, second, mine, theirs) = Picked(a);
        // The picked kinds are replaced with two whose effects show on different flags, isSmall
        // and isInInvise, so it is plain whose ultimate ran and on whom.
        mine.ultimateType = PlayerUltimate.UltimateType.LowScale;
        theirs.ultimateType = PlayerUltimate.UltimateType.Invisible;
        // The charging time plus a small margin, after which both must be ready.
        a.Run(UltimateContent.ResetTime + 0.2f);
        Assert.True(mine.IsAvailable && theirs.IsAvailable);

        // The pad's button is the second player's alone while they hold the pad.
        void Press(Action<bool> hold) { hold(true); a.Run(FoeArena.Dt); hold(false); a.Run(0.1f); }
        a.Host.Input.GamepadPresent = true;
        Press(down => a.Host.Input.SetPadButton(PadButton.Y, down));
        Assert.True(theirs.IsRunning);
        Assert.True(second.isInInvise);
        Assert.False(mine.IsRunning);
        Assert.False(first.isSmall);

        // The partner's ultimate is already running here, so the first hero's is also shown to
        // start beside it without touching the second hero.
        Press(down => a.Host.Input.SetKey(Key.Space, down));
        Assert.True(mine.IsRunning);
        Assert.True(first.isSmall);
        Assert.False(second.isSmall);
        Assert.False(first.isInInvise);
    }

    [Fact]
    public void One_heros_slow_motion_ending_leaves_the_partners_still_running()
    {
        using var a = new FoeArena(players: 2);
        var (first, second, mine, theirs) = Picked(a);
        mine.ultimateType = theirs.ultimateType = PlayerUltimate.UltimateType.TimeScale;
        a.Run(UltimateContent.ResetTime + 0.2f);
        // Starting the first one halves the speed of the game, which stretches the waits that
        // follow.
        mine.UltimateStart();
        // Waits are in game time, which runs at half speed: 3 s of the window are 1.5 s of play.
        a.Run(3f);
        theirs.UltimateStart();
        // The first window has ResetTime - 1.5 game seconds left, doubled into running time, plus
        // half a second. The second one started 1.5 game seconds later, so it still has about 1.25
        // of them to go.
        a.Run((UltimateContent.ResetTime - 1.5f) * 2f + 0.5f); // the first one's slow motion is over
        Assert.False(mine.IsRunning);
        Assert.True(theirs.IsRunning);
        // The end of the first must not put the speed back to 1 while the partner's still needs it
        // slow.
        Assert.Equal(0.5f, a.Host.Time.TimeScale);
        // The 1.25 game seconds that remain take 2.5 at half speed, so four are enough for the
        // speed to return to normal.
        a.Run(4f);
        Assert.Equal(1f, a.Host.Time.TimeScale);
    }

    [Fact]
    public void The_partner_bot_picks_its_own_card_and_fires_its_ultimate_in_a_fight()
    {
        using var a = new FoeArena(autoplay: true, players: 2);
        var (_, second) = Pair(a.Scene);
        var gm = a.Scene.FindComponent<GameManager>()!;
        var theirs = second.Object.GetComponent<PlayerUltimate>()!;
        // Time for the bots to take both cards with no key pressed by the test.
        a.Run(6f);
        Assert.False(gm.CardsShowing);
        a.Put(a.Content.Enemies.Ghoul, 3, 3, enlist: true);
        bool ran = false;
        // Gives the bot at most 1200 steps and looks after each one, since an ultimate that
        // started and ended between two looks would be missed.
        for (int i = 0; i < 60 * 20 && !ran; i++)
        {
            a.Run(FoeArena.Dt);
            ran = theirs.IsRunning;
        }
        Assert.True(ran);
    }
}
