using System.Runtime.InteropServices;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Keeps the visible (or invisibly drawn) pointer inside the window, through the window layer's captured cursor mode,
/// which Raylib has no call for. Held mouse look uses Raylib's own cursor lock instead.
/// </summary>
internal sealed unsafe class PointerCapture
{
    private const int CursorMode = 0x00033001;
    private const int CursorNormal = 0x00034001;
    private const int CursorCaptured = 0x00034004;

    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, void> _setInputMode;
    private readonly delegate* unmanaged[Cdecl]<CursorImage*, int, int, nint> _createCursor;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, void> _setCursor;
    private nint _blank;

    public PointerCapture(nint window, nint setInputMode, nint createCursor, nint setCursor)
    {
        _window = window;
        _setInputMode = (delegate* unmanaged[Cdecl]<nint, int, int, void>)setInputMode;
        _createCursor = (delegate* unmanaged[Cdecl]<CursorImage*, int, int, nint>)createCursor;
        _setCursor = (delegate* unmanaged[Cdecl]<nint, nint, void>)setCursor;
    }

    /// <summary>Holds the pointer inside the window; a hidden one is drawn as a blank image, since a hidden cursor mode would free it.</summary>
    public void Confine(bool hidden)
    {
        _setCursor(_window, hidden ? Blank() : 0);
        _setInputMode(_window, CursorMode, CursorCaptured);
    }

    /// <summary>Lets the pointer leave the window again, with the system's arrow.</summary>
    public void Release()
    {
        _setCursor(_window, 0);
        _setInputMode(_window, CursorMode, CursorNormal);
    }

    private nint Blank()
    {
        if (_blank != 0)
            return _blank;
        // One fully transparent pixel; the window layer copies it.
        uint pixel = 0;
        var image = new CursorImage { Width = 1, Height = 1, Pixels = (byte*)&pixel };
        _blank = _createCursor(&image, 0, 0);
        return _blank;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CursorImage
    {
        public int Width;
        public int Height;
        public byte* Pixels;
    }
}
