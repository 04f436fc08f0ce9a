using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui.Layout;

public sealed partial class RectTransform
{
    private bool _dirty = true;
    private SceneNode? _parentNode;
    private RectTransform? _parent;
    private RectTransform? _layoutParent;
    private int _parentVersionSeen = -1;
    private Canvas? _canvas;
    private Vector2 _anchorRef;
    private Vector2 _writtenLocal;
    private Rect _rect;
    private int _layoutVersion;

    /// <summary>Brings the rectangle, the anchored position and the node's local position up to date.</summary>
    /// <remarks>Cheap when nothing changed; the parents are brought up to date first.</remarks>
    internal void Sync() => Sync(syncParent: true);

    /// <summary><see cref="Sync()"/> for a canvas walk that brought the parent rectangle up to date just before
    /// coming down to this one (nothing in between changes a parent's rectangle), so the chain of ancestors is not
    /// climbed again for every element.</summary>
    internal void SyncBelowSyncedParent() => Sync(syncParent: false);

    private void Sync(bool syncParent)
    {
        var parent = ResolveParent();
        Vector2 parentMin, parentSize;
        if (parent is null)
        {
            if (ResolveCanvas() is { } canvas)
                canvas.DriveRootLayout(this);
            if (!_dirty && _layoutParent is null && _parentVersionSeen == 0)
            {
                PickUpExternalMove();
                return;
            }
            _parentVersionSeen = 0;
            parentMin = parentSize = Vector2.Zero;
        }
        else
        {
            if (syncParent)
                parent.Sync();
            if (!_dirty && ReferenceEquals(parent, _layoutParent) && parent._layoutVersion == _parentVersionSeen)
            {
                PickUpExternalMove();
                return;
            }
            _parentVersionSeen = parent._layoutVersion;
            parentMin = parent._rect.Min;
            parentSize = parent._rect.Size;
        }
        _layoutParent = parent;
        _dirty = false;

        var anchorMinPoint = parentMin + parentSize * _anchorMin;
        var anchorMaxPoint = parentMin + parentSize * _anchorMax;
        var size = anchorMaxPoint - anchorMinPoint + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect != _rect)
        {
            _rect = rect;
            _layoutVersion++;
        }

        _anchorRef = anchorMinPoint + (anchorMaxPoint - anchorMinPoint) * _pivot;
        if (!PickUpExternalMove())
            WriteLocalPosition();
    }

    /// <summary>Called by the root canvas, which drives this rectangle's size from the screen.</summary>
    internal void SetDrivenLayout(Vector2 size)
    {
        if (_sizeDelta == size && _pivot == Half && _anchorMin == Half && _anchorMax == Half)
            return;
        _sizeDelta = size;
        _pivot = _anchorMin = _anchorMax = Half;
        _dirty = true;
    }

    /// <summary>Adopts a position that someone wrote to the node directly since the layout last wrote it.</summary>
    private bool PickUpExternalMove()
    {
        var local = Node.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy == _writtenLocal)
            return false;
        _anchoredPosition = xy - _anchorRef;
        _writtenLocal = xy;
        return true;
    }

    private void WriteLocalPosition()
    {
        var target = _anchorRef + _anchoredPosition;
        _writtenLocal = target;
        var local = Node.LocalPosition;
        if (local.X != target.X || local.Y != target.Y)
            Node.LocalPosition = new Vector3(target, local.Z);
    }

    private RectTransform? ResolveParent()
    {
        var parentNode = Node.Parent;
        if (!ReferenceEquals(parentNode, _parentNode) || _parent is null || !_parent.IsAlive)
        {
            _parentNode = parentNode;
            _parent = parentNode?.SceneObject.GetComponent<RectTransform>();
        }
        return _parent;
    }

    private Canvas? ResolveCanvas()
    {
        if (_canvas is null || !_canvas.IsAlive)
            _canvas = SceneObject.GetComponent<Canvas>();
        return _canvas;
    }
}
