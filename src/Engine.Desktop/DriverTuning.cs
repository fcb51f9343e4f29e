using System.Runtime.InteropServices;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Native calls that change how a software OpenGL driver spends its frame: the C library's heap trimming, glFlush,
/// one clear of every buffer, the renderer's name, and the lookup of any other GL function. Kept free of the engine, so the bare comparison
/// loop under bench/ compiles this very text.
/// </summary>
internal static unsafe class DriverTuning
{
    // mallopt parameters from glibc's malloc.h.
    private const int MTrimThreshold = -1;
    private const int MTopPad = -2;

    // Mesa's software rasteriser frees and reallocates buffers of several megabytes every frame. With glibc's default
    // trim threshold each free hands the top of the heap back to the kernel, and the next frame faults it in again
    // page by page (about 1,300 page faults a frame). Keeping up to 1 GiB of free heap, and growing it in 64 MiB
    // steps, keeps those pages mapped; the memory in use is the same.
    private const int TrimThresholdBytes = 1 << 30;
    private const int TopPadBytes = 64 << 20;

    // GL_RENDERER for glGetString.
    private const uint GlRenderer = 0x1F01;

    // glClear's buffer bits.
    private const uint GlDepthBufferBit = 0x0100;
    private const uint GlStencilBufferBit = 0x0400;
    private const uint GlColorBufferBit = 0x4000;

    private static delegate* unmanaged<void> s_glFlush;
    private static delegate* unmanaged<uint, void> s_glClear;
    private static delegate* unmanaged<uint, byte*> s_glGetString;
    private static bool s_glLooked;
    private static nint s_glHandle;
    private static delegate* unmanaged<byte*, nint> s_wglGetProcAddress;
    private static bool s_glOpened;

    /// <summary>Told of every clear, flush and draw while set: a development capture of one frame's draws. Null otherwise.</summary>
    internal static IDrawWatcher? Watcher;

    /// <summary>
    /// Raises glibc's heap trim threshold so freed driver buffers stay mapped. Returns what was done, or why not, as
    /// one sentence for the log; never throws. Call once, before the window opens.
    /// </summary>
    public static string KeepFreedHeap()
    {
        if (!OperatingSystem.IsLinux())
            return "Heap trimming left as it is (not Linux).";
        string version;
        try
        {
            version = Marshal.PtrToStringUTF8(gnu_get_libc_version()) ?? "?";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have neither this call nor glibc's mallopt parameters.
            return "Heap trimming left as it is (the C library is not glibc).";
        }
        try
        {
            bool trim = mallopt(MTrimThreshold, TrimThresholdBytes) == 1;
            bool pad = mallopt(MTopPad, TopPadBytes) == 1;
            return trim && pad
                ? $"Heap trimming relaxed for the graphics driver (glibc {version}: trim threshold {TrimThresholdBytes >> 20} MiB, top pad {TopPadBytes >> 20} MiB)."
                : $"Heap trimming could not be relaxed (glibc {version} refused mallopt).";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Heap trimming could not be relaxed: {e.Message}";
        }
    }

    /// <summary>The system's OpenGL library, which the window's context comes from.</summary>
    private static string GlLibrary => OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    /// <summary>
    /// Hands the commands queued so far to the driver without waiting, so its threads start on them; Raylib's own
    /// batch of immediate-mode vertices is drawn first, so it goes too.
    /// </summary>
    public static void Flush()
    {
        Watcher?.Flushed();
        Rlgl.DrawRenderBatchActive();
        LookUpGl();
        if (s_glFlush != null)
            s_glFlush();
    }

    /// <summary>
    /// Clears colour, depth and stencil of the bound framebuffer (within the scissor, when it is on) in one call.
    /// </summary>
    /// <remarks>
    /// Raylib's clear leaves the stencil alone. Where depth and stencil share one buffer (the window's usual 24 + 8
    /// bits), keeping the stencil means a software rasteriser reads and rewrites every depth sample instead of filling
    /// the buffer; clearing all of it together lets it fill. Nothing here draws with the stencil, so its contents do
    /// not matter. A framebuffer without a stencil ignores the bit.
    /// </remarks>
    public static void ClearAll(Color color)
    {
        Watcher?.Cleared(color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Clear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>Clears depth and stencil together, leaving the colour as it is; see <see cref="ClearAll"/>.</summary>
    public static void ClearDepth()
    {
        Watcher?.Cleared(null);
        Rlgl.DrawRenderBatchActive();
        Clear(GlDepthBufferBit | GlStencilBufferBit);
    }

    private static void Clear(uint bits)
    {
        LookUpGl();
        if (s_glClear != null)
        {
            s_glClear(bits);
            return;
        }
        // Raylib's own clear takes colour and depth together: mask the colour when it is to stay.
        bool keepColour = (bits & GlColorBufferBit) == 0;
        if (keepColour)
            Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (keepColour)
            Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The current context's GL_RENDERER string, or null when it cannot be read.</summary>
    public static string? Renderer()
    {
        LookUpGl();
        if (s_glGetString == null)
            return null;
        byte* text = s_glGetString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>True for the names software OpenGL renderers report (Mesa's llvmpipe and softpipe, SwiftShader, Windows' fallback).</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The address of a GL function, or 0 when there is none: from the system's GL library's exports or, where it
    /// exports only GL 1.1 (Windows), from its own lookup for the current context. GL calls act on whatever context
    /// is current, the one Raylib made.
    /// </summary>
    public static nint GlFunction(string name)
    {
        if (!s_glOpened)
        {
            s_glOpened = true;
            if (NativeLibrary.TryLoad(GlLibrary, out nint handle))
            {
                s_glHandle = handle;
                if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(handle, "wglGetProcAddress", out nint wgl))
                    s_wglGetProcAddress = (delegate* unmanaged<byte*, nint>)wgl;
            }
        }
        if (s_glHandle == 0)
            return 0;
        if (NativeLibrary.TryGetExport(s_glHandle, name, out nint address))
            return address;
        if (s_wglGetProcAddress == null)
            return 0;
        byte* text = stackalloc byte[name.Length + 1];
        for (int i = 0; i < name.Length; i++)
            text[i] = (byte)name[i];
        text[name.Length] = 0;
        return s_wglGetProcAddress(text);
    }

    // glFlush, glClear and glGetString are OpenGL 1.0, exported by the system's GL library itself.
    private static void LookUpGl()
    {
        if (s_glLooked)
            return;
        s_glLooked = true;
        s_glFlush = (delegate* unmanaged<void>)GlFunction("glFlush");
        s_glGetString = (delegate* unmanaged<uint, byte*>)GlFunction("glGetString");
        s_glClear = (delegate* unmanaged<uint, void>)GlFunction("glClear");
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc.so.6", EntryPoint = "gnu_get_libc_version")]
    private static extern nint gnu_get_libc_version();
}

/// <summary>What a capture of one frame's draws is told, in the order the window sends it.</summary>
internal interface IDrawWatcher
{
    /// <summary>Colour, depth and stencil are about to be cleared (depth and stencil only when <paramref name="colour"/> is null).</summary>
    void Cleared(Color? colour);

    void Flushed();

    /// <summary>A mesh is about to be drawn once (<paramref name="instanced"/> false, one transform) or once per transform, in rlgl's matrix layout.</summary>
    void Drawing(in Mesh mesh, in Material material, ReadOnlySpan<System.Numerics.Matrix4x4> transforms, bool instanced);
}
