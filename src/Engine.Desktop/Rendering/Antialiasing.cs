namespace Engine.Desktop.Rendering;

/// <summary>How the edges of the 3D world are smoothed.</summary>
public enum Antialiasing
{
    /// <summary>Not at all: hard, stepped edges.</summary>
    None,

    /// <summary>The window's own surface has four samples per pixel; the renderer draws straight into it.</summary>
    Surface,

    /// <summary>The frame is drawn into a four-sample target of the renderer's and resolved into the window.</summary>
    Multisample,

    /// <summary>The world is drawn with one sample per pixel and a filter softens its edges along their direction before
    /// the user interface is drawn on top: a fraction of multisampling's cost on a software rasteriser.</summary>
    EdgeFilter,
}
