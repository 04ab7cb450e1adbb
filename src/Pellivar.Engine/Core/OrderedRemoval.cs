using System.Runtime.InteropServices;

namespace Pellivar.Engine.Core;

/// <summary>
/// Ordered removal from the engine's long lists: a crowd's parent's children, a scene's roots, the
/// drawn renderers. What leaves such a list has most often just come in (a pooled ball taken out
/// again) or been there longest (the first of a crowd moving on), so the item is looked for from
/// both ends at once instead of from the front.
/// </summary>
internal static class OrderedRemoval
{
    /// <summary>Removes <paramref name="item"/>, found by reference, keeping the others' order; false if it is not there.</summary>
    public static bool RemoveFromEitherEnd<T>(this List<T> list, T item) where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (int front = 0, back = items.Length - 1; front <= back; front++, back--)
        {
            if (ReferenceEquals(items[front], item))
            {
                list.RemoveAt(front);
                return true;
            }
            if (ReferenceEquals(items[back], item))
            {
                list.RemoveAt(back);
                return true;
            }
        }
        return false;
    }
}
