using System.Reflection;
using System.Reflection.Emit;

namespace Hedgerow.Engine.Core;

/// <summary>
/// Gives <see cref="HashCode"/> the same seed in every process. The runtime draws that seed at random per process,
/// and the physics library files its broadphase's candidate pairs in a table placed by <c>HashCode.Combine</c>: the
/// contacts of a step are made, and solved, in that table's order, so the same simulation in another process comes
/// out a few units in the last place apart, and a match of bots drifts into another match within seconds. Strings
/// hash by their own seed, which this leaves random.
/// </summary>
public static class StableHashSeed
{
    public const uint Seed = 0x5eed1944;

    /// <summary><c>HashCode.Combine(1, 2)</c> under <see cref="Seed"/>: how a pin that took is recognised.</summary>
    public const int CombineOfOneAndTwo = -1439931632;

    /// <summary>
    /// Pins the seed. Call first thing in the process: a table filled under the drawn seed would not find its keys
    /// under the pinned one. Throws if this runtime keeps the seed where it cannot be pinned.
    /// </summary>
    public static void Pin()
    {
        var field = typeof(HashCode).GetField("s_seed", BindingFlags.Static | BindingFlags.NonPublic);
        if (field == null || field.FieldType != typeof(uint))
            throw new InvalidOperationException("this runtime's HashCode keeps no seed that can be pinned; matches would not repeat in another process");
        // The field is read-only to the language, not to the runtime: write it through its address.
        var write = new DynamicMethod("PinHashSeed", null, [typeof(uint)], typeof(HashCode).Module, skipVisibility: true);
        var il = write.GetILGenerator();
        il.Emit(OpCodes.Ldsflda, field);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Stind_I4);
        il.Emit(OpCodes.Ret);
        write.CreateDelegate<Action<uint>>()(Seed);
        if (HashCode.Combine(1, 2) != CombineOfOneAndTwo)
            throw new InvalidOperationException("HashCode's seed did not take the pinned value; matches would not repeat in another process");
    }
}
