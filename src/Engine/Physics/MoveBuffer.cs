using System.Reflection.Emit;
using nkast.Aether.Physics2D.Collision;

namespace Undercroft.Engine;

/// <summary>
/// The broad phase's list of proxies moved since it last looked for new pairs, read and cut short
/// through emitted accessors (Aether keeps it to itself).
/// </summary>
/// <remarks>
/// Each listed proxy costs a tree query and the pairs it finds a sort, and a trigger's pairs are then
/// all turned away (its fixtures collide with nothing; its overlaps are tracked apart). Taking the
/// triggers off the list before a step leaves the contacts made, and their order, as they were:
/// the pairs are sorted by proxy, and a solid proxy that moved still finds a trigger beside it.
/// When the fields cannot be read (another Aether build), nothing is taken off.
/// </remarks>
internal sealed class MoveBuffer
{
    private static readonly (Func<object, int[]> Buffer, Func<object, int> Count, Action<object, int> SetCount)? Access = Build();

    private readonly object broadPhase;

    private MoveBuffer(object broadPhase) { this.broadPhase = broadPhase; }

    public static MoveBuffer? Of(IBroadPhase broadPhase) =>
        Access is not null && broadPhase.GetType() == typeof(DynamicTreeBroadPhase) ? new MoveBuffer(broadPhase) : null;

    /// <summary>Keeps the listed proxies <paramref name="keep"/> says yes to, in their order.</summary>
    public void Filter<T>(T keep) where T : struct, IProxyTest
    {
        var (buffer, count, setCount) = Access!.Value;
        var ids = buffer(broadPhase);
        int n = count(broadPhase), kept = 0;
        for (int i = 0; i < n; i++)
        {
            int id = ids[i];
            if (id >= 0 && keep.Keep(id)) ids[kept++] = id;
        }
        if (kept != n) setCount(broadPhase, kept);
    }

    public interface IProxyTest
    {
        bool Keep(int proxyId);
    }

    private static (Func<object, int[]>, Func<object, int>, Action<object, int>)? Build()
    {
        try
        {
            var type = typeof(DynamicTreeBroadPhase);
            var bufferField = TreeOrder.FindField(type, "_moveBuffer");
            var countField = TreeOrder.FindField(type, "_moveCount");
            if (bufferField?.FieldType != typeof(int[]) || countField?.FieldType != typeof(int)) return null;
            // Each closed over a dummy target, as the tree order's accessor is: called directly.
            var getBuffer = new DynamicMethod("MoveBufferIds", typeof(int[]), new[] { typeof(object), typeof(object) }, typeof(MoveBuffer).Module, skipVisibility: true);
            var il = getBuffer.GetILGenerator();
            il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Ldfld, bufferField); il.Emit(OpCodes.Ret);
            var getCount = new DynamicMethod("MoveBufferCount", typeof(int), new[] { typeof(object), typeof(object) }, typeof(MoveBuffer).Module, skipVisibility: true);
            il = getCount.GetILGenerator();
            il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Ldfld, countField); il.Emit(OpCodes.Ret);
            var setCount = new DynamicMethod("MoveBufferSetCount", null, new[] { typeof(object), typeof(object), typeof(int) }, typeof(MoveBuffer).Module, skipVisibility: true);
            il = setCount.GetILGenerator();
            il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, type); il.Emit(OpCodes.Ldarg_2); il.Emit(OpCodes.Stfld, countField); il.Emit(OpCodes.Ret);
            var target = new object();
            return ((Func<object, int[]>)getBuffer.CreateDelegate(typeof(Func<object, int[]>), target),
                (Func<object, int>)getCount.CreateDelegate(typeof(Func<object, int>), target),
                (Action<object, int>)setCount.CreateDelegate(typeof(Action<object, int>), target));
        }
        catch (Exception e) when (e is MemberAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
