using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>One element in the draw list, with what the tree above it imposes on it.</summary>
/// <param name="Canvas">The layer (root or sorting-overriding canvas) the element draws in.</param>
/// <param name="HasClip">Whether rectangular masks clip the element.</param>
/// <param name="Clip">The clip rectangle in screen pixels (origin lower left) when <paramref name="HasClip"/>.</param>
/// <param name="Alpha">The product of the canvas groups' alphas above the element (already in its mesh colours).</param>
/// <param name="BlocksRaycasts">False when a canvas group above lets the pointer through.</param>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, bool HasClip, Rect Clip, float Alpha, bool BlocksRaycasts);
