using System.Runtime.InteropServices;

namespace Huntlands.Launcher;

/// <summary>
/// A windowed Windows build has no console of its own; started from one (a command prompt, a script), it writes its
/// output and log lines there, so <c>--version</c>, <c>--help</c> and option errors are still seen.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
            return;
        try
        {
            AttachConsole(ParentProcess);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to write to: the log file still has every line.
        }
    }

    // Plain integers only, so nothing needs marshalling code generated.
    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);
}
