/*
 * Connects an ImGui context to a raylib window. The constructor builds the context and uploads its
 * font atlas; after that each frame calls NewFrame, lets other code submit widgets, then calls
 * Render, which turns the resulting draw lists into textured triangles. Key state is sent as press
 * and release edges, so NewFrame has to run every frame or ImGui may miss a change. Dispose
 * releases the texture and then the context, and must run while the window's graphics context
 * still exists.
 */
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Engine.Desktop.Console;

/// <summary>Dear ImGui on raylib: the font atlas as a texture, window input in, draw lists out through rlgl.</summary>
/// <remarks>
/// One ImGui context, made current on construction. Draw lists become rlgl triangles: each command starts its own
/// scissor rectangle, and <c>rlBegin</c> comes before <c>rlSetTexture</c> because beginning a new primitive mode
/// resets the batch's texture (glyphs would draw as white blocks). Main thread, inside the frame's drawing.
/// </remarks>
internal sealed unsafe class ImGuiBackend : IDisposable
{
    /// <summary>
    /// Built once and shared; NewFrame walks it every frame to forward key edges.
    /// </summary>
    private static readonly (KeyboardKey Raylib, ImGuiKey ImGui)[] Keys = BuildKeys();

    private readonly IntPtr _context;
    private Texture2D _fontTexture;
    /// <summary>
    /// Last focus state reported to ImGui. It starts true, so a window that opens unfocused sends
    /// an event on its first frame while a focused one sends none.
    /// </summary>
    private bool _focused = true;
    private bool _disposed;

    public ImGuiBackend(string? fontFile, float fontSize)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // No imgui.ini in whatever folder the game was started from.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        // A missing or null font path falls back to ImGui's built-in font. Fonts must be added
        // before the atlas pixels are requested below, because that request builds the atlas.
        if (fontFile is not null && File.Exists(fontFile))
            io.Fonts.AddFontFromFileTTF(fontFile, fontSize);
        else
            io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out var width, out var height, out _);
        _fontTexture = Engine.Desktop.Rendering.RgbaTextures.Load(pixels, width, height);
        Raylib.SetTextureFilter(_fontTexture, TextureFilter.Bilinear);
        // ImGui stores this id in the draw commands that use the font, and Draw casts it back to
        // bind the texture.
        io.Fonts.SetTexID((IntPtr)_fontTexture.Id);
        // Frees ImGui's CPU copy of the atlas. The pixels pointer refers to that memory, so this
        // has to stay after the upload.
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6f;
        style.FrameRounding = 3f;
    }

    public ImGuiIOPtr IO => ImGui.GetIO();

    /// <summary>Feeds this frame's window input to ImGui and starts its frame.</summary>
    public void NewFrame(float deltaSeconds, string typed)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        io.DisplayFramebufferScale = Vector2.One;
        // ImGui requires a positive time step, so a delta of 0 becomes 0.0001 seconds.
        io.DeltaTime = MathF.Max(deltaSeconds, 1e-4f);

        var focused = (bool)Raylib.IsWindowFocused();
        // Only changes are sent. Losing focus lets ImGui drop keys whose release the window would
        // not see.
        if (focused != _focused)
        {
            _focused = focused;
            io.AddFocusEvent(focused);
        }
        var mouse = Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        io.AddMouseButtonEvent(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
            io.AddMouseWheelEvent(wheel.X, wheel.Y);

        // Modifiers are sent as their own state, held while either side is down, because ImGui
        // reads these for shortcuts. The left and right keys also go through the table below as
        // ordinary keys.
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Super, Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper));
        // ImGui remembers a key as down until told otherwise, so only the two edges are forwarded
        // and its own repeat timing covers the time between.
        foreach (var (raylibKey, imguiKey) in Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey))
                io.AddKeyEvent(imguiKey, true);
            else if (Raylib.IsKeyReleased(raylibKey))
                io.AddKeyEvent(imguiKey, false);
        }
        // The string is fed as UTF-16 units; a character outside the basic plane arrives as two
        // surrogates, which ImGui joins.
        foreach (var c in typed)
            io.AddInputCharacterUTF16(c);
        // Comes last, since it consumes the events queued above; anything added later would wait
        // for the next frame.
        ImGui.NewFrame();
    }

    /// <summary>Ends ImGui's frame and draws it over the window.</summary>
    public void Render()
    {
        ImGui.Render();
        Draw(ImGui.GetDrawData());
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Raylib.UnloadTexture(_fontTexture);
        ImGui.DestroyContext(_context);
    }

    /// <summary>
    /// Walks the command lists in order, so later commands paint over earlier ones.
    /// </summary>
    private static void Draw(ImDrawDataPtr data)
    {
        if (data.CmdListsCount == 0)
            return;
        // Flushes what was drawn before the interface, so it lands underneath and is not affected
        // by the scissor and culling changes that follow.
        Rlgl.DrawRenderBatchActive();
        // ImGui does not keep one winding order for its triangles, so culling would drop some of
        // them.
        Rlgl.DisableBackfaceCulling();
        var origin = data.DisplayPos;
        for (var n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (var c = 0; c < list.CmdBuffer.Size; c++)
            {
                var command = list.CmdBuffer[c];
                // Commands carrying a user callback are skipped, not invoked.
                if (command.UserCallback != IntPtr.Zero || command.ElemCount == 0)
                    continue;
                // ClipRect holds two corners, not a position and size: (10, 20, 110, 70) with a
                // zero origin gives x 10, y 20, w 100, h 50.
                var clip = command.ClipRect;
                var x = (int)(clip.X - origin.X);
                var y = (int)(clip.Y - origin.Y);
                var w = (int)(clip.Z - clip.X);
                var h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0)
                    continue;
                Raylib.BeginScissorMode(x, y, w, h);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture((uint)command.TextureId);
                for (var i = 0; i < command.ElemCount; i++)
                {
                    // Checked once per triangle, before its first vertex, so a full batch is
                    // flushed between triangles and never in the middle of one.
                    if (i % 3 == 0)
                        Rlgl.CheckRenderBatchLimit(3);
                    // Both offsets are needed because commands share the list's buffers. With
                    // IdxOffset 6 and VtxOffset 100, i = 0 reads index 6; if that holds 2, the
                    // vertex is 102.
                    var vertex = vertices[indices[command.IdxOffset + i] + command.VtxOffset];
                    var color = vertex.col;
                    // The packed colour has red in its lowest byte: 0x80FF4020 becomes red 32,
                    // green 64, blue 255, alpha 128. Colour and texture coordinate must precede
                    // the position, which is the call that emits the vertex.
                    Rlgl.Color4ub((byte)color, (byte)(color >> 8), (byte)(color >> 16), (byte)(color >> 24));
                    Rlgl.TexCoord2f(vertex.uv.X, vertex.uv.Y);
                    Rlgl.Vertex2f(vertex.pos.X, vertex.pos.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                // Scissoring applies when the batch is submitted, so without this flush the
                // triangles would be cut by the next command's rectangle.
                Rlgl.DrawRenderBatchActive();
            }
        }
        Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static (KeyboardKey, ImGuiKey)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, ImGuiKey)>
        {
            (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
            (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
            (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
            (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
            (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter),
            (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
            (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift),
            (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt), (KeyboardKey.RightAlt, ImGuiKey.RightAlt),
            (KeyboardKey.LeftSuper, ImGuiKey.LeftSuper), (KeyboardKey.RightSuper, ImGuiKey.RightSuper),
        };
        // Relies on letters and digits being consecutive in both enums: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++)
            keys.Add((KeyboardKey.A + i, ImGuiKey.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((KeyboardKey.Zero + i, ImGuiKey._0 + i));
        return keys.ToArray();
    }
}
