/*
 * Gives user-interface objects one-call tweens by passing the tween library a lambda that reads
 * the live property, one that writes it back, the end value, the duration and the object itself as
 * the last argument. Nothing is stored here. The returned tweener lets the caller chain further
 * settings, as the demo's throw clock does with easing and loops on its fill.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Tweens;
using Engine.Ui.Elements;
using Engine.Ui.Layout;

namespace Engine.Ui;

/// <summary>Tweens of the user interface's animatable values; each element is its tween's target.</summary>
public static class UiTweenExtensions
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        Tween.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, endValue, duration, rect);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tween.To(() => rect.SizeDelta, value => rect.SizeDelta = value, endValue, duration, rect);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.Color, value => graphic.Color = value, endValue, duration, graphic);

    /// <summary>Fades only the alpha of the graphic's colour.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endAlpha, float duration) =>
        Tween.ToAlpha(() => graphic.Color, value => graphic.Color = value, endAlpha, duration, graphic);

    /// <summary>
    /// Works on the group's own Alpha number, so the plain form is enough; the overload for a
    /// graphic has to read and write a whole colour to change its alpha.
    /// </summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.Alpha, value => group.Alpha = value, endAlpha, duration, group);

    public static Tweener<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.FillAmount, value => image.FillAmount = value, endValue, duration, image);
}
