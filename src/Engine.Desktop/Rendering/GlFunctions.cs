using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>The few OpenGL entry points raylib's bindings leave out: the renderer's name and multisampled
/// renderbuffers.</summary>
/// <remarks>
/// Raylib loads every OpenGL function into pointer variables of its own when the window opens, and its Linux library
/// exports those variables; they are read from there, so this calls exactly the functions raylib calls. Where the
/// library does not export them (other platforms' builds), <see cref="Available"/> is false and nothing here may be
/// called. The pointers are valid only once the window's context is current; main thread only.
/// </remarks>
internal static unsafe class GlFunctions
{
    public const uint Renderer = 0x1F01;
    public const uint Vendor = 0x1F00;
    public const uint MaxSamples = 0x8D57;
    public const uint Samples = 0x80A9;
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint RenderbufferTarget = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;

    private static readonly string[] Names =
    [
        "glad_glGetString", "glad_glGetIntegerv", "glad_glGenFramebuffers", "glad_glDeleteFramebuffers",
        "glad_glBindFramebuffer", "glad_glCheckFramebufferStatus", "glad_glGenRenderbuffers", "glad_glDeleteRenderbuffers",
        "glad_glBindRenderbuffer", "glad_glRenderbufferStorageMultisample", "glad_glFramebufferRenderbuffer",
        "glad_glFramebufferTexture2D", "glad_glBlitFramebuffer", "glad_glFlush",
    ];

    private static readonly nint[] Slots = FindSlots();

    /// <summary>Whether the window library exposes the functions (known before the window opens).</summary>
    public static bool Available => Slots.Length == Names.Length;

    /// <summary>The OpenGL renderer's name (GL_RENDERER), or null when it cannot be read.</summary>
    public static string? RendererName()
    {
        if (!Available || Fn(0) == 0)
            return null;
        var text = ((delegate* unmanaged<uint, byte*>)Fn(0))(Renderer);
        return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Whether <paramref name="renderer"/> names one of Mesa's software rasterisers, which do all fragment
    /// work on the CPU.</summary>
    public static bool IsSoftwareRasteriser(string? renderer) =>
        renderer is not null &&
        (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
         renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    public static int GetInteger(uint name)
    {
        var value = 0;
        ((delegate* unmanaged<uint, int*, void>)Fn(1))(name, &value);
        return value;
    }

    public static uint GenFramebuffer() => Generate(2);

    public static void DeleteFramebuffer(uint id) => Delete(3, id);

    public static void BindFramebuffer(uint target, uint id) => ((delegate* unmanaged<uint, uint, void>)Fn(4))(target, id);

    public static uint CheckFramebufferStatus(uint target) => ((delegate* unmanaged<uint, uint>)Fn(5))(target);

    public static uint GenRenderbuffer() => Generate(6);

    public static void DeleteRenderbuffer(uint id) => Delete(7, id);

    /// <summary>Gives the bound framebuffer a renderbuffer of <paramref name="format"/> at
    /// <paramref name="attachment"/> (<paramref name="samples"/> 0 for one sample per pixel).</summary>
    public static uint AttachRenderbuffer(uint attachment, uint format, int samples, int width, int height)
    {
        var id = GenRenderbuffer();
        ((delegate* unmanaged<uint, uint, void>)Fn(8))(RenderbufferTarget, id);
        ((delegate* unmanaged<uint, int, uint, int, int, void>)Fn(9))(RenderbufferTarget, samples, format, width, height);
        ((delegate* unmanaged<uint, uint, uint, uint, void>)Fn(10))(Framebuffer, attachment, RenderbufferTarget, id);
        ((delegate* unmanaged<uint, uint, void>)Fn(8))(RenderbufferTarget, 0);
        return id;
    }

    /// <summary>Gives the bound framebuffer a 2D texture as its first colour buffer.</summary>
    public static void AttachColorTexture(uint texture) =>
        ((delegate* unmanaged<uint, uint, uint, uint, int, void>)Fn(11))(Framebuffer, ColorAttachment0, 0x0DE1, texture, 0);

    /// <summary>Copies the read framebuffer's colour into the draw framebuffer, same size (resolving samples).</summary>
    public static void BlitColor(int width, int height) =>
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Fn(12))(
            0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    /// <summary>Hands the driver everything drawn so far, without waiting for it to be drawn.</summary>
    public static void Flush() => ((delegate* unmanaged<void>)Fn(13))();

    /// <summary>Calls a glGen* function for one name.</summary>
    private static uint Generate(int function)
    {
        uint id = 0;
        ((delegate* unmanaged<int, uint*, void>)Fn(function))(1, &id);
        return id;
    }

    /// <summary>Calls a glDelete* function for one name; name 0 is no object and is skipped.</summary>
    private static void Delete(int function, uint id)
    {
        if (id != 0)
            ((delegate* unmanaged<int, uint*, void>)Fn(function))(1, &id);
    }

    private static nint Fn(int index) => *(nint*)Slots[index];

    private static nint[] FindSlots()
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library))
                return [];
            var slots = new nint[Names.Length];
            for (var i = 0; i < Names.Length; i++)
            {
                if (!NativeLibrary.TryGetExport(library, Names[i], out slots[i]))
                    return [];
            }
            return slots;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return [];
        }
    }
}
