using System.Numerics;
using Engine.Scenes;

namespace Engine.Ui.Layout;

public sealed partial class RectTransform : IParentChangeListener
{
    private Vector2 _sizeBeforeReparent;

    /// <remarks>Moving an element under another parent with its world pose kept keeps its world corners: the size delta
    /// absorbs the new parent's span between the anchors, so a stretched element keeps its size on screen.</remarks>
    void IParentChangeListener.OnParentChanging(bool worldPositionStays)
    {
        if (!worldPositionStays)
            return;
        Sync();
        _sizeBeforeReparent = _rect.Size;
    }

    void IParentChangeListener.OnParentChanged(bool worldPositionStays)
    {
        if (!worldPositionStays)
            return;
        var parentSize = Vector2.Zero;
        if (ResolveParent() is { } parent)
        {
            parent.Sync();
            parentSize = parent._rect.Size;
        }
        _sizeDelta = _sizeBeforeReparent - parentSize * (_anchorMax - _anchorMin);
        _dirty = true;
        // The node's local position was rewritten to keep its world position: adopt it as the anchored position.
        _writtenLocal = new Vector2(float.NaN);
        Sync();
    }
}
