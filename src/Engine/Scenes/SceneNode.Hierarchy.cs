/*
 * Keeps the tree of scene nodes: the parent link, the ordered child list, and the searches and
 * moves over them. A node under a parent is held in that parent's child list, while a root has a
 * null Parent and is listed by the scene instead, so sibling operations branch on Parent.
 * SetParent changes link and list together through Detach, then recomputes the local values and
 * marks cached world values stale.
 */
namespace Engine.Scenes;

public sealed partial class SceneNode
{
    private readonly List<SceneNode> _children = new();

    public SceneNode? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public IReadOnlyList<SceneNode> Children => _children;

    public SceneNode Root => Parent is null ? this : Parent.Root;

    public SceneNode GetChild(int index) => _children[index];

    /// <summary>The direct child with this name, or a path of names separated by '/'; null when there is none.</summary>
    public SceneNode? Find(string path)
    {
        // Descends one level per name, so "A/B" takes the first child named A, then its child B.
        // It doesn't backtrack: if a second A holds the B, the result is null.
        var node = this;
        foreach (var name in path.Split('/'))
        {
            node = node._children.FirstOrDefault(c => c.Name == name);
            if (node is null)
                return null;
        }
        return node;
    }

    public bool IsChildOf(SceneNode ancestor)
    {
        // The walk starts at this node, so a node counts as its own child; SetParent relies on
        // that to refuse self-parenting.
        for (var node = this; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, ancestor))
                return true;
        }
        return false;
    }

    /// <summary>Moves this node under <paramref name="parent"/> (null for the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world pose (true) or the local values (false).</param>
    public void SetParent(SceneNode? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
        // World values depend on Parent, so they must be read before Detach clears it.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        var wasActive = SceneObject.ActiveInHierarchy;
        NotifyParentChange(worldPositionStays, before: true);
        Detach();
        Parent = parent;
        if (parent is null)
            SceneObject.Scene.AddRoot(SceneObject);
        else
            parent._children.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            // World rotation is parent * local, hence local is inverse(parent) * world.
            _localRotation = parent is null
                ? rotation
                : System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? System.Numerics.Vector3.One;
            _localScale = new System.Numerics.Vector3(
                SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        // MarkDirty stops at a node already dirty; clearing the flag first makes it reach the
        // children.
        _worldDirty = false;
        MarkDirty();
        NotifyParentChange(worldPositionStays, before: false);
        SceneObject.Scene.OnHierarchyActivityMaybeChanged(SceneObject, wasActive);
    }

    private void NotifyParentChange(bool worldPositionStays, bool before)
    {
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IParentChangeListener listener)
                continue;
            if (before)
                listener.OnParentChanging(worldPositionStays);
            else
                listener.OnParentChanged(worldPositionStays);
        }
    }

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var siblings = Parent._children;
        // The index applies after removal: in A, B, C, moving A to 1 gives B, A, C. Clamping lets
        // int.MaxValue mean last.
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>This node and all its descendants, parents before children, in sibling order.</summary>
    public IEnumerable<SceneNode> SelfAndDescendants()
    {
        yield return this;
        // The copy lets a caller reparent nodes while enumerating.
        foreach (var child in _children.ToArray())
        {
            foreach (var node in child.SelfAndDescendants())
                yield return node;
        }
    }

    /// <summary>
    /// Leaves the node in neither list, so SetParent must add it again.
    /// </summary>
    internal void Detach()
    {
        if (Parent is null)
            SceneObject.Scene.RemoveRoot(SceneObject);
        else
            Parent._children.Remove(this);
        Parent = null;
    }

    /// <summary>
    /// A zero parent scale keeps the world value instead of yielding infinity or NaN: 6 by 2 gives
    /// 3, 6 by 0 gives 6.
    /// </summary>
    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;
}
