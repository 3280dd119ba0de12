namespace Undercroft.Game.Tests;

using System.Reflection;
using System.Reflection.Emit;
using Undercroft.Game.Content;

/// <summary>
/// The Game's folders are boundaries: each may use only the folders below it in the table, so no
/// two folders lean on each other and a folder's code can be read with only what it stands on.
/// Every use counts: base types, fields, properties, signatures, and what method bodies name.
/// </summary>
public sealed class FolderArrowTests
{
    /// <summary>
    /// Which folder may use which (besides itself and the engine), lowest first: a folder may use
    /// only folders above it in this list. Level is the world contract (tags, keys, layers, the
    /// run's rules, counters and figures); Level.Flow is the level controller that drives it all.
    /// </summary>
    private static readonly (string Folder, string[] Uses)[] Table =
    [
        ("Level", []),
        ("Weapons", ["Level"]),
        ("World", ["Level", "Weapons"]),
        ("Player", ["Level", "Weapons", "World"]),
        ("Dungeon", ["Level", "Weapons", "World", "Player"]),
        ("Enemies", ["Level", "Weapons", "World", "Player", "Dungeon"]),
        ("Bosses", ["Level", "Weapons", "World", "Player", "Dungeon", "Enemies"]),
        ("Level.Flow", ["Level", "Weapons", "World", "Player", "Dungeon", "Enemies", "Bosses"]),
        ("Frontend", ["Level", "Weapons", "World", "Player", "Dungeon", "Enemies", "Bosses", "Level.Flow"]),
        ("Autoplay", ["Level", "Weapons", "World", "Player", "Dungeon", "Enemies", "Bosses", "Level.Flow", "Frontend"]),
        ("Content", ["Level", "Weapons", "World", "Player", "Dungeon", "Enemies", "Bosses", "Level.Flow", "Frontend", "Autoplay"]),
        ("Showcase", ["Level", "Weapons", "World", "Player", "Dungeon", "Enemies", "Bosses", "Level.Flow", "Frontend", "Autoplay", "Content"]),
    ];

    /// <summary>
    /// Arrows against the table that still stand: the types that make each, and why. The test fails
    /// when one of them no longer does, so this list only shrinks; no type or arrow may join it.
    /// </summary>
    private static readonly Dictionary<(string From, string To), (string[] Types, string Why)> NotYetBroken = new()
    {
        [("Weapons", "Player")] = (["Weapon", "Bullet"], "the weapon aims by its holder's controls and finds the hero as its `player`; a round's ray knows the hero's kind"),
        [("Weapons", "Enemies")] = (["Weapon", "Bullet"], "an enemy's gun asks its holder for a voice line; a freezing round starts each foe kind's freeze"),
        [("Weapons", "World")] = (["Bullet", "NPCs"], "a round breaks and sets off boxes by their kinds; the NPC catalogue holds the NPC kind of the world"),
        [("World", "Player")] = (["Chest", "ExplosingBox", "Fire"], "a chest finds the hero, a blast shakes the camera, the fire marks the hero standing in it"),
        [("World", "Enemies")] = (["Fire"], "the fire marks each foe kind standing in it"),
        [("World", "Dungeon")] = (["ExplosingBox"], "the exploding box's design field names the room it stands in"),
        [("Dungeon", "Level.Flow")] = (["ChangeColorOfLocation", "Minimap"], "the stage dressing and the minimap read the level controller (its run position, its portal)"),
    };

    private const string Root = "Undercroft.Game.";
    private static readonly Assembly Game = typeof(GameScenes).Assembly;

    private static Type TopLevel(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    /// <summary>The folder a type lives in, from its namespace (Level.Flow for Level/Flow); null outside the Game's folders.</summary>
    internal static string? Folder(Type t)
    {
        t = TopLevel(t);
        if (t.Assembly != Game || t.Namespace is not { } ns || !ns.StartsWith(Root, StringComparison.Ordinal)) return null;
        return ns[Root.Length..];
    }

    /// <summary>One use of a type of another folder: the (top-level) type that makes it, and where.</summary>
    internal readonly record struct Use(string Type, string Text);

    /// <summary>Every use of one folder by another: (from, to) → the uses found.</summary>
    internal static Dictionary<(string From, string To), List<Use>> Uses(Assembly assembly)
    {
        var uses = new Dictionary<(string, string), List<Use>>();
        foreach (var type in assembly.GetTypes())
        {
            if (Folder(type) is not { } from) continue;
            foreach (var (used, where) in Referenced(type))
            {
                foreach (var t in Flatten(used))
                {
                    if (Folder(t) is not { } to || to == from) continue;
                    if (!uses.TryGetValue((from, to), out var list)) uses[(from, to)] = list = new();
                    var use = new Use(TopLevel(type).Name, $"{type.Name}{where} → {t.Name}");
                    if (!list.Contains(use)) list.Add(use);
                }
            }
        }
        return uses;
    }

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<(Type, string)> Referenced(Type type)
    {
        if (type.BaseType is { } b) yield return (b, " base");
        foreach (var i in type.GetInterfaces()) yield return (i, " interface");
        foreach (var f in type.GetFields(Declared)) yield return (f.FieldType, "." + f.Name);
        foreach (var p in type.GetProperties(Declared)) yield return (p.PropertyType, "." + p.Name);
        foreach (var e in type.GetEvents(Declared)) if (e.EventHandlerType is { } h) yield return (h, "." + e.Name);
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return (mi.ReturnType, "." + m.Name);
            foreach (var p in m.GetParameters()) yield return (p.ParameterType, "." + m.Name);
            foreach (var t in BodyReferences(m)) yield return (t, "." + m.Name);
        }
    }

    /// <summary>A type with its element, generic arguments and declaring types: every type it names.</summary>
    private static IEnumerable<Type> Flatten(Type t)
    {
        if (t.HasElementType) { foreach (var e in Flatten(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericParameter) yield break;
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Flatten(a)) yield return e;
    }

    private static readonly OpCode[] OneByte = new OpCode[256], TwoByte = new OpCode[256];

    static FolderArrowTests()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort v = (ushort)op.Value;
            if (v < 0x100) OneByte[v] = op;
            else if ((v & 0xff00) == 0xfe00) TwoByte[v & 0xff] = op;
        }
    }

    /// <summary>The types a method body names through its instructions' metadata tokens (calls, fields, casts, new objects).</summary>
    private static IEnumerable<Type> BodyReferences(MethodBase m)
    {
        var il = m.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = m.Module;
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            OpCode op = il[i] == 0xfe ? TwoByte[il[++i]] : OneByte[il[i]];
            i++;
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = null;
                try { member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase mb:
                        yield return mb.DeclaringType!;
                        if (mb is MethodInfo mi)
                        {
                            yield return mi.ReturnType;
                            if (mi.IsGenericMethod) foreach (var a in mi.GetGenericArguments()) yield return a;
                        }
                        foreach (var p in mb.GetParameters()) yield return p.ParameterType;
                        break;
                }
            }
            i += size;
        }
    }

    private static readonly Dictionary<string, string[]> Allowed = Table.ToDictionary(r => r.Folder, r => r.Uses);

    private static bool Listed((string From, string To) arrow, Use use) =>
        NotYetBroken.TryGetValue(arrow, out var known) && known.Types.Contains(use.Type);

    [Fact]
    public void Every_folder_uses_only_the_folders_its_row_allows()
    {
        var wrong = Uses(Game)
            .Where(u => !(Allowed.TryGetValue(u.Key.From, out var ok) && ok.Contains(u.Key.To)))
            .Select(u => (u.Key, Uses: u.Value.Where(use => !Listed(u.Key, use)).ToList()))
            .Where(u => u.Uses.Count > 0)
            .OrderBy(u => u.Key.From).ThenBy(u => u.Key.To)
            .Select(u => $"{u.Key.From} → {u.Key.To}: {string.Join("; ", u.Uses.Take(6).Select(x => x.Text))}")
            .ToList();
        Assert.True(wrong.Count == 0, "arrows the table does not allow:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void An_arrow_listed_as_not_yet_broken_still_stands_by_every_type_listed()
    {
        var uses = Uses(Game);
        foreach (var (arrow, known) in NotYetBroken)
        {
            Assert.False(Allowed[arrow.From].Contains(arrow.To), $"{arrow.From} → {arrow.To} is allowed anyway");
            var by = uses.TryGetValue(arrow, out var u) ? u.Select(x => x.Type).ToHashSet() : new HashSet<string>();
            Assert.All(known.Types, t => Assert.True(by.Contains(t), $"{t} no longer makes {arrow.From} → {arrow.To}: take it off the list"));
        }
    }

    [Fact]
    public void The_table_names_every_folder_and_each_row_uses_only_rows_before_it()
    {
        var folders = Game.GetTypes().Select(Folder).OfType<string>().Distinct().ToList();
        Assert.Empty(folders.Except(Allowed.Keys));
        for (int i = 0; i < Table.Length; i++)
            Assert.All(Table[i].Uses, to => Assert.True(Array.FindIndex(Table, r => r.Folder == to) is >= 0 and var j && j < i,
                $"{Table[i].Folder} uses {to}, which is not a row before it"));
    }

    [Fact]
    public void The_reading_sees_a_use_made_only_inside_a_method_body()
    {
        // Boss_Morrik names the run's figures only inside Die, never in a field or signature.
        Assert.Contains(new Use("Boss_Morrik", "Boss_Morrik.Die → RunStats"), Uses(Game)[("Bosses", "Level")]);
    }
}
