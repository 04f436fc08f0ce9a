namespace Engine.Ui;

/// <summary>How a root canvas turns its layout units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One layout unit is <see cref="Canvas.PixelScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The reference layout is scaled to the screen, blending the width and height ratios by the match factor.</summary>
    ScaleWithScreenSize,
}
