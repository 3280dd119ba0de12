using System.Reflection;
using System.Reflection.Emit;
using nkast.Aether.Physics2D.Collision;

namespace Undercroft.Engine;

/// <summary>
/// The order in which Aether's broad-phase tree reports leaves to a box query, without walking the tree.
/// </summary>
/// <remarks>
/// The query walks the tree depth first and visits a node's second child before its first. Pruning
/// drops whole subtrees but never reorders what is left, so the leaves a query reports come in the order
/// of their paths from the root, a step to the second child counting as 0 and to the first as 1. A path
/// packed left-aligned into 64 bits sorts the same way. Aether keeps the tree to itself, so the parent
/// and child links are read through one emitted accessor; when that is not available (another Aether
/// build), callers fall back to the tree's own query.
/// </remarks>
internal sealed class TreeOrder
{
    /// <summary>No key: the leaf lies deeper than 63 steps.</summary>
    public const ulong None = ulong.MaxValue;

    // (tree, leaf) → path key; built once per process from Aether's types, immutable afterwards.
    private static readonly Func<object, int, ulong>? PathKey = BuildPathKey();

    private readonly object tree;

    private TreeOrder(object tree) { this.tree = tree; }

    /// <summary>The order of this broad phase's tree, or null when its links cannot be read.</summary>
    public static TreeOrder? Of(IBroadPhase broadPhase)
    {
        if (PathKey is null) return null;
        var field = FindField(broadPhase.GetType(), "_tree");
        return field?.GetValue(broadPhase) is { } t && t.GetType() == field.FieldType ? new TreeOrder(t) : null;
    }

    /// <summary>Ascending keys are the order a box query reports these leaves in; <see cref="None"/> if unknown.</summary>
    public ulong Key(int proxyId) => PathKey!(tree, proxyId);

    /// <summary>A private instance field declared on the type or a base of it.</summary>
    internal static FieldInfo? FindField(Type? t, string name)
    {
        for (; t is not null; t = t.BaseType)
            if (t.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic) is { } f) return f;
        return null;
    }

    private static Func<object, int, ulong>? BuildPathKey()
    {
        try
        {
            var treeField = FindField(typeof(DynamicTreeBroadPhase), "_tree");
            var treeType = treeField?.FieldType;
            var nodesField = FindField(treeType, "_nodes");
            var nodeType = nodesField?.FieldType.GetElementType();
            const BindingFlags inst = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var parentField = nodeType?.GetField("Parent", inst);
            var child1Field = nodeType?.GetField("Child1", inst);
            if (treeType is null || nodesField is null || parentField is null || child1Field is null) return null;
            if (parentField.FieldType != typeof(int) || child1Field.FieldType != typeof(int)) return null;

            // ulong key = 0; int depth = 0; var nodes = tree._nodes;
            // for (;;) { int p = nodes[leaf].Parent; if (p == -1) return key; if (depth == 63) return None;
            //            key = (key >> 1) | (nodes[p].Child1 == leaf ? 1UL << 63 : 0); leaf = p; depth++; }
            // Emitted directly: an expression tree would load and run its compiler on the first
            // scene's path (about 50 ms of a 0.45 s start).
            // Its first argument is a dummy target: a delegate closed over one is called directly, an
            // open static one through a shuffle thunk, and the key is asked for on every ordered query.
            var method = new DynamicMethod("TreeOrderKey", typeof(ulong), new[] { typeof(object), typeof(object), typeof(int) }, typeof(TreeOrder).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var key = il.DeclareLocal(typeof(ulong));
            var depth = il.DeclareLocal(typeof(int));
            var p = il.DeclareLocal(typeof(int));
            var nodes = il.DeclareLocal(nodesField.FieldType);
            Label loop = il.DefineLabel(), notRoot = il.DefineLabel(), notDeep = il.DefineLabel(), second = il.DefineLabel(), merge = il.DefineLabel();
            il.Emit(OpCodes.Ldc_I4_0); il.Emit(OpCodes.Conv_U8); il.Emit(OpCodes.Stloc, key);
            il.Emit(OpCodes.Ldc_I4_0); il.Emit(OpCodes.Stloc, depth);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(treeType.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, treeType);
            il.Emit(OpCodes.Ldfld, nodesField); il.Emit(OpCodes.Stloc, nodes);
            il.MarkLabel(loop);
            il.Emit(OpCodes.Ldloc, nodes); il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Ldelema, nodeType!);
            il.Emit(OpCodes.Ldfld, parentField); il.Emit(OpCodes.Stloc, p);
            il.Emit(OpCodes.Ldloc, p); il.Emit(OpCodes.Ldc_I4_M1); il.Emit(OpCodes.Bne_Un, notRoot);
            il.Emit(OpCodes.Ldloc, key); il.Emit(OpCodes.Ret);
            il.MarkLabel(notRoot);
            il.Emit(OpCodes.Ldloc, depth); il.Emit(OpCodes.Ldc_I4, 63); il.Emit(OpCodes.Bne_Un, notDeep);
            il.Emit(OpCodes.Ldc_I8, unchecked((long)None)); il.Emit(OpCodes.Ret);
            il.MarkLabel(notDeep);
            il.Emit(OpCodes.Ldloc, key); il.Emit(OpCodes.Ldc_I4_1); il.Emit(OpCodes.Shr_Un);
            il.Emit(OpCodes.Ldloc, nodes); il.Emit(OpCodes.Ldloc, p); il.Emit(OpCodes.Ldelema, nodeType!);
            il.Emit(OpCodes.Ldfld, child1Field); il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Bne_Un, second);
            il.Emit(OpCodes.Ldc_I8, unchecked((long)(1UL << 63))); il.Emit(OpCodes.Br, merge);
            il.MarkLabel(second);
            il.Emit(OpCodes.Ldc_I4_0); il.Emit(OpCodes.Conv_U8);
            il.MarkLabel(merge);
            il.Emit(OpCodes.Or); il.Emit(OpCodes.Stloc, key);
            il.Emit(OpCodes.Ldloc, p); il.Emit(OpCodes.Starg_S, (byte)2);
            il.Emit(OpCodes.Ldloc, depth); il.Emit(OpCodes.Ldc_I4_1); il.Emit(OpCodes.Add); il.Emit(OpCodes.Stloc, depth);
            il.Emit(OpCodes.Br, loop);
            return (Func<object, int, ulong>)method.CreateDelegate(typeof(Func<object, int, ulong>), new object());
        }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
