using Timberstead.Engine.Scene;

namespace Timberstead.Game.Look;

public static class TransformExtensions
{
    /// <summary>The objects below <paramref name="parent"/> (not itself) tagged exactly <paramref name="tag"/>, depth first in child order.</summary>
    public static List<GameObject> FindObjectsWithTag(this Transform parent, string tag)
    {
        var found = new List<GameObject>();
        Collect(parent, tag, found);
        return found;
    }

    private static void Collect(Transform parent, string tag, List<GameObject> into)
    {
        foreach (var child in parent.Children)
        {
            if (string.Equals(child.GameObject.Tag, tag, StringComparison.Ordinal)) into.Add(child.GameObject);
            Collect(child, tag, into);
        }
    }
}
