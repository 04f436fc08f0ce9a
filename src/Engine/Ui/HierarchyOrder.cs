/*
 * Lifts the deeper node to the other's depth, then climbs both in step until they share a parent,
 * where sibling index decides.
 */
using Engine.Scenes;

namespace Engine.Ui;

/// <summary>Orders nodes as a depth-first walk of the scene meets them (parents before children, siblings in order).</summary>
internal static class HierarchyOrder
{
    public static int Compare(SceneNode a, SceneNode b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        var depthA = Depth(a);
        var depthB = Depth(b);
        var x = a;
        var y = b;
        for (var d = depthA; d > depthB; d--)
            x = x.Parent!;
        for (var d = depthB; d > depthA; d--)
            y = y.Parent!;
        // One node is the other's ancestor, so the shallower sorts first: depths 1 and 3 give -1.
        if (ReferenceEquals(x, y))
            return depthA < depthB ? -1 : 1;
        // Equal depths make both reach their roots together, so for separate trees two null
        // parents end the climb.
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(SceneNode node)
    {
        var depth = 0;
        for (var current = node.Parent; current is not null; current = current.Parent)
            depth++;
        return depth;
    }
}
