using System.Linq.Expressions;
using System.Reflection;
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
/// and child links are read through one compiled accessor; when that is not available (another Aether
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

    private static FieldInfo? FindField(Type? t, string name)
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
            var treeArg = Expression.Parameter(typeof(object), "tree");
            var leaf = Expression.Parameter(typeof(int), "leaf");
            var key = Expression.Variable(typeof(ulong), "key");
            var depth = Expression.Variable(typeof(int), "depth");
            var p = Expression.Variable(typeof(int), "p");
            var nodes = Expression.Variable(nodesField.FieldType, "nodes");
            var done = Expression.Label(typeof(ulong), "done");
            var body = Expression.Block(typeof(ulong), new[] { key, depth, p, nodes },
                Expression.Assign(key, Expression.Constant(0UL)),
                Expression.Assign(depth, Expression.Constant(0)),
                Expression.Assign(nodes, Expression.Field(Expression.Convert(treeArg, treeType), nodesField)),
                Expression.Loop(Expression.Block(
                    Expression.Assign(p, Expression.Field(Expression.ArrayAccess(nodes, leaf), parentField)),
                    Expression.IfThen(Expression.Equal(p, Expression.Constant(-1)), Expression.Return(done, key)),
                    Expression.IfThen(Expression.Equal(depth, Expression.Constant(63)), Expression.Return(done, Expression.Constant(None))),
                    Expression.Assign(key, Expression.Or(
                        Expression.RightShift(key, Expression.Constant(1)),
                        Expression.Condition(Expression.Equal(Expression.Field(Expression.ArrayAccess(nodes, p), child1Field), leaf),
                            Expression.Constant(1UL << 63), Expression.Constant(0UL)))),
                    Expression.Assign(leaf, p),
                    Expression.PreIncrementAssign(depth))),
                Expression.Label(done, Expression.Constant(None)));
            return Expression.Lambda<Func<object, int, ulong>>(body, treeArg, leaf).Compile();
        }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
