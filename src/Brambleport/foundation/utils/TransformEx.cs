/*
 * Empties a node of its children or resets its local placement.
 */
namespace Tavrin.Utils;

public static class TransformEx
{
    /// <summary>Destroys every child object, last child first.</summary>
    public static void Clear(this Transform node)
    {
        // Counting down keeps the remaining indexes valid if a destroyed child leaves at once.
        for (int i = node.childCount - 1; i >= 0; i--)
            Component.Destroy(node.GetChild(i).gameObject);
    }

    public static void Init(this Transform node)
    {
        node.localPosition = Vector3.Zero;
        node.localEulerAngles = Vector3.Zero;
        node.localScale = Vector3.One;
    }
}
