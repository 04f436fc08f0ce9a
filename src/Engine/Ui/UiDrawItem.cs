using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>One element in the draw list, with what the tree above it imposes on it.</summary>
/// <param name="Canvas">The layer (root or sorting-overriding canvas) the element draws in.</param>
/// <param name="HasClip">Whether rectangular masks clip the element.</param>
/// <param name="Clip">The clip rectangle in screen pixels (origin lower left) when <paramref name="HasClip"/>.</param>
/// <param name="Alpha">The product of the canvas groups' alphas above the element (already in its mesh colours).</param>
/// <param name="BlocksRaycasts">False when a canvas group above lets the pointer through.</param>
/// <param name="HasRoundClip">Whether a round mask above cuts the element to a rounded shape (inside <paramref name="Clip"/>).</param>
/// <param name="RoundClip">That shape in screen pixels when <paramref name="HasRoundClip"/>.</param>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, bool HasClip, Rect Clip, float Alpha, bool BlocksRaycasts,
    bool HasRoundClip = false, RoundClip RoundClip = default)
{
    /// <summary>Whether the masks above let a screen point through to this element.</summary>
    public bool ClipContains(System.Numerics.Vector2 screenPoint) =>
        (!HasClip || Clip.Contains(screenPoint)) && (!HasRoundClip || RoundClip.Contains(screenPoint));
}
