namespace Engine.Desktop.Ui;

/// <summary>What one frame of the user interface drew.</summary>
/// <param name="Items">Elements in the draw list.</param>
/// <param name="Triangles">Mesh triangles (images, raw images).</param>
/// <param name="Glyphs">Glyph quads (a synthetic bold glyph counts twice).</param>
/// <param name="SpriteTextures">Sprite textures held on the GPU after the frame.</param>
/// <param name="FlushMilliseconds">Time spent handing the batch to the driver (at scissor changes and at the end),
/// which includes any wait for earlier drawing the driver finishes first.</param>
public readonly record struct CanvasFrameStats(int Items, int Triangles, int Glyphs, int SpriteTextures, double FlushMilliseconds);
