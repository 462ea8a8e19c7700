using System.Numerics;

namespace Timberstead.Engine.Physics;

/// <summary>
/// Arrays of powers of two from 4 up, kept for reuse by the collision step of the thread that gave them back. Unlike a
/// bounded shared pool it never drops what it is given, so arrays that go round between cells and colliders stop being
/// made once the busiest moment so far has been met.
/// </summary>
internal static class ArrayStash<T>
{
    [ThreadStatic]
    private static Stack<T[]>[]? _bySize;

    /// <summary>An array of at least the given length (a power of two, 4 or more), cleared.</summary>
    public static T[] Rent(int minimumLength)
    {
        var size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(4, minimumLength));
        var stacks = _bySize ??= new Stack<T[]>[32];
        var stack = stacks[BitOperations.Log2((uint)size)];
        return stack is { Count: > 0 } ? stack.Pop() : new T[size];
    }

    /// <summary>Takes an array back (cleared here); arrays not made by <see cref="Rent"/> are left to the collector.</summary>
    public static void Return(T[] array)
    {
        var length = array.Length;
        if (length < 4 || !BitOperations.IsPow2(length)) return;
        Array.Clear(array);
        var stacks = _bySize ??= new Stack<T[]>[32];
        (stacks[BitOperations.Log2((uint)length)] ??= new Stack<T[]>()).Push(array);
    }
}
