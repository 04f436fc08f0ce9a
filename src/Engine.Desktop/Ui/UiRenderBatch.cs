using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Ui;

/// <summary>A raylib vertex batch of its own for the user interface, with several buffers that take turns.</summary>
/// <remarks>
/// Raylib's default batch has one vertex buffer. Flushing it twice in a frame (a mask's scissor flushes) makes the
/// driver wait until the previous flush's draws are finished before the buffer can be refilled; with software OpenGL
/// that stalls the frame for milliseconds. Each flush of this batch fills the next of its buffers instead. Switching to
/// it flushes whatever the default batch holds; the renderer switches right after the 3D pass, which leaves nothing.
/// Needs the window's OpenGL context; main thread only.
/// </remarks>
internal sealed unsafe class UiRenderBatch : IDisposable
{
    private const int Buffers = 4;
    private const int QuadsPerBuffer = 4096;

    private RenderBatch* _batch;

    public void Begin()
    {
        if (_batch is null)
        {
            _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *_batch = Rlgl.LoadRenderBatch(Buffers, QuadsPerBuffer);
        }
        Rlgl.SetRenderBatchActive(_batch);
    }

    /// <summary>Draws what the batch holds and makes raylib's default batch current again.</summary>
    public void End() => Rlgl.SetRenderBatchActive(null);

    public void Dispose()
    {
        if (_batch is null)
            return;
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        _batch = null;
    }
}
