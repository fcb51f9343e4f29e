namespace Huntlands.Engine.Desktop;

/// <summary>
/// An off-screen framebuffer with 4x multisampled colour and depth that the 3D view is drawn into and then resolved
/// from. The window itself never asks for multisampling, so anti-aliasing can be switched while it stays open.
/// </summary>
/// <remarks>
/// Raylib's GL layer has no multisampled renderbuffers, so the few GL 3.0 calls this needs are looked up in the
/// system's GL library. Kept free of the engine, so the bare comparison loop under bench/ compiles this very text.
/// </remarks>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    private const uint GlFramebuffer = 0x8D40;
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlRenderbuffer = 0x8D41;
    private const uint GlColorAttachment0 = 0x8CE0;
    private const uint GlDepthAttachment = 0x8D00;
    private const uint GlFramebufferComplete = 0x8CD5;
    private const uint GlRgba8 = 0x8058;
    private const uint GlDepthComponent24 = 0x81A6;
    private const uint GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600;

    private static Gl? s_gl;
    private static bool s_looked;

    private uint _framebuffer;
    private uint _color;
    private uint _depth;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Makes sure the target exists at this size; false when the driver cannot give one (then nothing is bound).</summary>
    public bool Prepare(int width, int height)
    {
        if (_framebuffer != 0 && width == Width && height == Height)
            return true;
        Release();
        var gl = Functions();
        if (gl is null)
            return false;
        uint framebuffer = 0, color = 0, depth = 0;
        gl.GenFramebuffers(1, &framebuffer);
        gl.GenRenderbuffers(1, &color);
        gl.GenRenderbuffers(1, &depth);
        gl.BindFramebuffer(GlFramebuffer, framebuffer);
        gl.BindRenderbuffer(GlRenderbuffer, color);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        gl.BindRenderbuffer(GlRenderbuffer, depth);
        gl.RenderbufferStorageMultisample(GlRenderbuffer, Samples, GlDepthComponent24, width, height);
        gl.FramebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        gl.BindRenderbuffer(GlRenderbuffer, 0);
        gl.BindFramebuffer(GlFramebuffer, 0);
        (_framebuffer, _color, _depth) = (framebuffer, color, depth);
        (Width, Height) = (width, height);
        if (!complete)
            Release();
        return complete;
    }

    /// <summary>Sends drawing to the target; flush Raylib's batch first (Rlgl.DrawRenderBatchActive).</summary>
    public void Bind() => s_gl!.BindFramebuffer(GlFramebuffer, _framebuffer);

    /// <summary>Resolves the samples into <paramref name="destination"/> (0 is the window) of the same size, and leaves the window bound.</summary>
    public void ResolveInto(uint destination)
    {
        var gl = s_gl!;
        gl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
        gl.BindFramebuffer(GlDrawFramebuffer, destination);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit, GlNearest);
        gl.BindFramebuffer(GlFramebuffer, 0);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_framebuffer == 0 || s_gl is null)
            return;
        uint framebuffer = _framebuffer, color = _color, depth = _depth;
        s_gl.DeleteFramebuffers(1, &framebuffer);
        s_gl.DeleteRenderbuffers(1, &color);
        s_gl.DeleteRenderbuffers(1, &depth);
        _framebuffer = _color = _depth = 0;
        Width = Height = 0;
    }

    private static Gl? Functions()
    {
        if (!s_looked)
        {
            s_looked = true;
            s_gl = Gl.Load();
        }
        return s_gl;
    }

    /// <summary>The GL 3.0 framebuffer calls, found as <see cref="DriverTuning.GlFunction"/> finds them.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

        public static Gl? Load()
        {
            static nint Find(string name) => DriverTuning.GlFunction(name);
            var gl = new Gl
            {
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers"),
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers"),
                BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers"),
                BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer"),
                RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample"),
                FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer"),
            };
            bool all = gl.GenFramebuffers != null && gl.DeleteFramebuffers != null && gl.BindFramebuffer != null
                && gl.GenRenderbuffers != null && gl.DeleteRenderbuffers != null && gl.BindRenderbuffer != null
                && gl.RenderbufferStorageMultisample != null && gl.FramebufferRenderbuffer != null
                && gl.CheckFramebufferStatus != null && gl.BlitFramebuffer != null;
            return all ? gl : null;
        }
    }
}
