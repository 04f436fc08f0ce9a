namespace Engine.Desktop.Rendering;

/// <summary>How much of the machine the picture may take.</summary>
public enum RenderQuality
{
    /// <summary><see cref="Full"/> on a graphics card, <see cref="Plain"/> on a software rasteriser (Mesa's llvmpipe or
    /// softpipe), which does every pixel's work on the CPU: there either kind of smoothing costs about a third of the
    /// frame.</summary>
    Auto,

    /// <summary>Four samples per pixel.</summary>
    Full,

    /// <summary>One sample per pixel and an edge filter over the 3D world.</summary>
    Light,

    /// <summary>One sample per pixel, edges left stepped: the least work.</summary>
    Plain,
}
