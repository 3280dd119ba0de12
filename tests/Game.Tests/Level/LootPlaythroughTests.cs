namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// The loot and interaction of one level on the real dungeon scene, played through the HUD's keys:
/// a card, the note, the level's NPC, a room cleared, its chest, the dropped weapon, a potion, a
/// shield that takes a hit, and the ultimate from charge to end.
/// </summary>
public sealed class LootPlaythroughTests
{
    private const float Dt = 1f / 60f;

    private sealed class Run : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "undercroft-lootrun-" + Guid.NewGuid().ToString("N"));
        public readonly Host Host;
        public readonly Scene Scene;
        public readonly Player Player;

        public Run(int seed)
        {
            Directory.CreateDirectory(Dir);
            var prefs = new Preferences(Path.Combine(Dir, "prefs.json"));
            prefs.SetInt(Keys.Stage, 1); // a saved run: the level has an NPC
            prefs.SetInt(Keys.Level, 2);
            prefs.Save();
            Host = new Host(new HostOptions { Seed = seed, DataDir = Dir });
            GameSetup.Install(Host, new GameOptions { Autoplay = true });
            GameScenes.Register(Host);
            Scene = Host.LoadScene(SceneIds.Dungeon);
            Scene.FindComponent<Autopilot>()!.Enabled = false;
            Player = Scene.FindComponent<Player>()!;
        }

        /// <summary>Frames as the desktop program runs them (the step routes widget input first).</summary>
        public void Frame(int n = 1) => Host.Run(n, Dt);

        public void Press(Key key)
        {
            Host.Input.SetKey(key, true);
            Frame();
            Host.Input.SetKey(key, false);
            Frame();
        }

        /// <summary>Puts the player on a spot (a teleport) and lets the triggers report.</summary>
        public void StandAt(Vector2 at)
        {
            Player.Object.Position = new Vector3(at, 0);
            Player.rb!.Velocity = Vector2.Zero;
            Frame(3);
        }

        public void Dispose()
        {
            try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static SceneObject Tagged(Scene s, string tag)
    {
        var list = new List<SceneObject>();
        s.FindAllWithTag(tag, list);
        return Assert.Single(list);
    }

    private static bool Shown(SceneObject panelRoot) => panelRoot.ChildCount > 0 && panelRoot.GetChild(0).ActiveInHierarchy;

    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void A_level_of_loot_cards_note_npc_chest_swap_heal_shield_and_ultimate(int seed, bool yes)
    {
        using var run = new Run(seed);
        var (s, p, host) = (run.Scene, run.Player, run.Host);
        var gm = s.FindComponent<GameManager>()!;
        var ult = p.Object.GetComponent<PlayerUltimate>()!;
        run.Frame(2);

        // The card choice: two different ultimates; key 1 (or the pad's LB) takes the first and closes the panel.
        Assert.True(Shown(gm.UltimateChoose!));
        var first = gm.Card0!.GetComponent<ChooseUltBtn>()!.choosedUltimate;
        Assert.NotEqual(first, gm.Card1!.GetComponent<ChooseUltBtn>()!.choosedUltimate);
        Assert.Equal(2, gm.UltimateCards.Count);
        if (yes) run.Press(Key.One);
        else
        {
            // The pad's left shoulder takes the first card just as well.
            host.Input.SetPadButton(PadButton.LeftBumper, true);
            run.Frame();
            host.Input.SetPadButton(PadButton.LeftBumper, false);
            run.Frame();
        }
        Assert.Equal(first, ult.ultimateType);
        run.Frame();
        Assert.False(Shown(gm.UltimateChoose!));

        // The note: its label, E opens the panel with one of the level's texts, the close control shuts it.
        var note = Tagged(s, Tags.Note);
        string text = note.GetComponent<Note>()!.NoteText;
        Assert.Contains(text, NoteTexts(host));
        var notePos = note.Position2;
        run.StandAt(notePos);
        Assert.Equal("Нотатка", p.floatingText!.Text);
        // The label in the world is drawn where its object (3 over the note) and the canvas's drop put it: just above the note.
        Assert.Equal(notePos + new Vector2(0, 3 - HudContent.FloatingTextDrop), p.floatingText.Object.Position2 + p.floatingText.Offset);
        run.Press(Key.E);
        Assert.True(Shown(p.NoteUI!));
        Assert.Equal(text, p.NoteText!.Text);
        Assert.False(SceneObject.Exists(note));
        run.Press(Key.Enter);
        Assert.False(Shown(p.NoteUI!));

        // The level's NPC: its name over it, its line in the dialog, the answer as its reply.
        var npcObj = Tagged(s, Tags.NPC);
        var npc = npcObj.GetComponent<NPC>()!;
        run.StandAt(npcObj.Position2 + new Vector2(-1.2f, 0));
        Assert.Equal(npc.Name, p.floatingText.Text);
        run.Press(Key.E);
        Assert.True(Shown(p.DialogUI!));
        Assert.Equal(npc.ReplicToSay, p.DialogText!.Text);
        Assert.Same(npc.headSprite, p.DialogSprite!.Picture);
        run.Press(yes ? Key.Y : Key.N);
        Assert.True(npc.hasInteracted);
        Assert.Equal(yes ? npc.positiveAnswer : npc.negativeAnswer, p.floatingText.Text);
        Assert.False(Shown(p.DialogUI!));
        Assert.False(p.ActionBtn!.ActiveSelf);
        bool gift = yes && npc.npc == NPC.typesOfNPC.zibwen;
        Assert.Equal(gift, s.Roots.Any(r => r.Name == npc.ItemToSpawn?.Name + "(Clone)" && r.Position2 == npcObj.Position2 - new Vector2(0, 10)));

        // A room cleared by the bot (errands off), which drops a chest.
        var bot = s.FindComponent<Autopilot>()!;
        (bot.FireUltimate, bot.ErrandReach) = (false, 0f);
        bot.Enabled = true;
        var rooms = new List<AddRoom>();
        AddRoom? cleared = null;
        Assert.True(host.RunUntil(() =>
        {
            rooms.Clear();
            s.FindComponents(rooms);
            cleared = rooms.FirstOrDefault(r => r.Object.Name != Names.MainRoom && r.wallsDestroyed);
            return cleared is not null;
        }, 90 * 60, Dt), "no room was cleared");
        bot.Enabled = false;
        run.Frame();
        var chest = cleared!.Object.Children.Select(c => c.GetComponent<Chest>()).Single(c => c is not null)!;
        Assert.False(chest.isOpened);

        // The chest: made ordinary with weapons only in its loot, so the drop is one to swap to.
        var potion = chest.loot.First(t => t.GetComponent<HealthItem>() is { nameOfItem: not ItemContent.DrunkPotionName });
        var shield = chest.loot.First(t => t.Tag == Tags.Shield);
        chest.ChestType = Chest.ChestTypes.Default;
        chest.loot = s.Find(Names.Weapons)!.GetComponent<Weapons>()!.legendary_weapons.ToList();
        var before = s.Roots.Where(r => r.Tag == Tags.Weapon).ToHashSet();
        run.StandAt(chest.Object.Position2 + new Vector2(0, -0.9f));
        Assert.True(chest.isOpened);
        Assert.Same(chest.chest_opened, chest.GetComponent<SpriteView>()!.Picture);
        var drop = Assert.Single(s.Roots, r => r.Tag == Tags.Weapon && !before.Contains(r));
        Assert.Equal(chest.Object.Position2, drop.Position2);

        // The dropped weapon: its name in its rarity colour, F swaps it in, the old one lies where it was.
        var dropped = drop.GetComponent<Weapon>()!;
        var old = p.WeaponInHand!;
        run.StandAt(drop.Position2 + new Vector2(0.3f, -0.5f));
        Assert.True(p.SwapBtn!.ActiveSelf);
        Assert.Equal(dropped.nameOfWeapon, p.floatingText.Text);
        Assert.Equal(dropped.weaponRarity == Weapon.Rarity.Rare ? dropped.rarityColor : Rgba.White, p.floatingText.Color);
        var dropAt = drop.Position2;
        run.Press(Key.F);
        Assert.Same(drop, p.WeaponInHand);
        Assert.True(dropped.isInHand);
        Assert.False(old.GetComponent<Weapon>()!.isInHand);
        Assert.Equal(dropAt, old.Position2);
        Assert.Null(old.Parent);

        // A potion heals by its points.
        p.health = 50;
        var potionObj = s.Instantiate(potion, new Vector3(chest.Object.Position2 + new Vector2(3, 0), 0), Quaternion.Identity);
        run.StandAt(potionObj.Position2);
        run.Press(Key.E);
        Assert.Equal(50 + potion.GetComponent<HealthItem>()!.healthPoints, p.health);
        Assert.False(SceneObject.Exists(potionObj));

        // A shield goes up with its timer, and takes the next hit instead of the player.
        var shieldObj = s.Instantiate(shield, new Vector3(chest.Object.Position2 + new Vector2(-3, 0), 0), Quaternion.Identity);
        run.StandAt(shieldObj.Position2);
        Assert.Equal("Щит", p.floatingText.Text);
        run.Press(Key.E);
        Assert.True(p._Shield!.ActiveInHierarchy);
        Assert.True(p.ShieldTimer!.Object.ActiveInHierarchy);
        int health = p.health;
        p.ChangeHealth(-10);
        Assert.Equal(health, p.health);
        Assert.Equal(0.75f, p.ShieldTimer.shieldImage!.FillAmount, 3);

        // The ultimate: Space does nothing until the flame is full, then it runs to its end and
        // everything it changed is back.
        var held = p.WeaponInHand!.GetComponent<Weapon>()!;
        float interval = held.startTimeBtwShoots;
        var scale = p.Object.LocalScale;
        if (!ult.IsAvailable)
        {
            run.Press(Key.Space);
            Assert.False(ult.IsRunning);
        }
        for (int i = 0; i < 60 * 12 && !ult.IsAvailable; i++) run.Frame();
        Assert.True(ult.IsAvailable);
        run.Press(Key.Space);
        Assert.True(ult.IsRunning);
        bool effect = ult.ultimateType switch
        {
            PlayerUltimate.UltimateType.TimeScale => host.Time.TimeScale == 0.5f,
            PlayerUltimate.UltimateType.Invisible => p.isInInvise && p.Object.GetChild(0).GetComponent<SpriteView>()!.Color.A == 0.2f,
            PlayerUltimate.UltimateType.DoubleWeapon => held.gunVariant == Weapon.GunVariant.Dual ? held.startTimeBtwShoots == interval / 2 : p.doubleWeapon!.ActiveSelf,
            _ => p.isSmall && MathF.Abs(p.Object.LocalScale.Y - 0.2f) < 1e-4f,
        };
        Assert.True(effect, $"{ult.ultimateType} shows no effect");
        for (int i = 0; i < 60 * 25 && ult.IsRunning; i++) run.Frame();
        Assert.False(ult.IsRunning);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(p.isInInvise);
        Assert.Equal(1f, p.Object.GetChild(0).GetComponent<SpriteView>()!.Color.A);
        Assert.False(p.doubleWeapon!.ActiveSelf);
        Assert.Equal(interval, held.startTimeBtwShoots);
        Assert.Equal(MathF.Abs(scale.Y), MathF.Abs(p.Object.LocalScale.Y));
        Assert.False(p.isSmall);
        Assert.False(ult.IsAvailable);
        Assert.Empty(host.Log.Errors);
    }

    private static HashSet<string> NoteTexts(Host host) =>
        host.Texts.Keys(TextContent.Ukrainian).Where(k => k.StartsWith("note.general.") || k.StartsWith("note.stage1.")).Select(k => host.Texts[k]).ToHashSet();
}
