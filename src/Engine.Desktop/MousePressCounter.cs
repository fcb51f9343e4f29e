using System.Runtime.InteropServices;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Counts mouse-button presses from the system itself, for windows whose own button events cannot be had: the level
/// Raylib keeps shows nothing of a click that began and ended between two frames, the system's count does.
/// </summary>
internal interface IMousePressCounter
{
    /// <summary>Presses of <paramref name="button"/> (0 left, 1 right, 2 middle) since the last call, and whether the system has it down now.</summary>
    (int Presses, bool Down) Read(int button);
}

/// <summary>The press counters each system offers, where one does.</summary>
internal static class MousePressCounters
{
    /// <summary>This system's counter, or null, with the reason, where there is none.</summary>
    public static IMousePressCounter? ForThisSystem(out string reason)
    {
        reason = "";
        try
        {
            if (OperatingSystem.IsWindows())
                return new WindowsPressCounter();
            if (OperatingSystem.IsMacOS())
                return new MacPressCounter();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = ex.Message;
            return null;
        }
        reason = "this system counts no button presses for us";
        return null;
    }
}

/// <summary>
/// Windows: the asynchronous key state's low bit says a button went down since the last look, its high bit that it is
/// down now. It reads the physical buttons, so a left-handed swap is undone to match the window's own events.
/// </summary>
internal sealed class WindowsPressCounter : IMousePressCounter
{
    private const int LeftButton = 0x01, RightButton = 0x02, MiddleButton = 0x04, SwapButtonMetric = 23;

    public WindowsPressCounter()
    {
        // The first look empties the "since the last look" bits of presses from before the window opened.
        for (int b = 0; b < 3; b++)
            Read(b);
    }

    public (int Presses, bool Down) Read(int button)
    {
        bool swapped = GetSystemMetrics(SwapButtonMetric) != 0;
        int key = button switch
        {
            0 => swapped ? RightButton : LeftButton,
            1 => swapped ? LeftButton : RightButton,
            2 => MiddleButton,
            _ => 0,
        };
        if (key == 0)
            return (0, false);
        short state = GetAsyncKeyState(key);
        return ((state & 1) != 0 ? 1 : 0, state < 0);
    }

    [DllImport("user32.dll")]
    private static extern short GetAsyncKeyState(int key);

    [DllImport("user32.dll")]
    private static extern int GetSystemMetrics(int index);
}

/// <summary>
/// macOS: the window server counts every mouse-down event of the session, and knows which buttons are down. Only the
/// left and right buttons have counters of their own (the rest share one), so the middle button is left to the level.
/// </summary>
internal sealed class MacPressCounter : IMousePressCounter
{
    private const string CoreGraphics = "/System/Library/Frameworks/CoreGraphics.framework/CoreGraphics";
    private const int CombinedSessionState = 0, LeftMouseDown = 1, RightMouseDown = 3;

    private readonly uint[] _last = new uint[2];

    public MacPressCounter()
    {
        _last[0] = CGEventSourceCounterForEventType(CombinedSessionState, LeftMouseDown);
        _last[1] = CGEventSourceCounterForEventType(CombinedSessionState, RightMouseDown);
    }

    public (int Presses, bool Down) Read(int button)
    {
        if ((uint)button >= 2)
            return (0, false);
        uint count = CGEventSourceCounterForEventType(CombinedSessionState, button == 0 ? LeftMouseDown : RightMouseDown);
        // The counter wraps, which the difference does not mind; a jump no hand could make is a counter started afresh.
        uint difference = count - _last[button];
        int presses = difference <= 8 ? (int)difference : 0;
        _last[button] = count;
        return (presses, CGEventSourceButtonState(CombinedSessionState, (uint)button) != 0);
    }

    [DllImport(CoreGraphics)]
    private static extern uint CGEventSourceCounterForEventType(int stateId, int eventType);

    [DllImport(CoreGraphics)]
    private static extern byte CGEventSourceButtonState(int stateId, uint button);
}
