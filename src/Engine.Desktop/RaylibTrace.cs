using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Huntlands.Engine.Diagnostics;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>
/// Sends the graphics library's own trace lines (a shader that failed, an audio device it could not open) through the
/// game's log at their levels, instead of straight to standard output where no log file sees them.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static Log? s_log;

    /// <summary>Routes the library's lines of <paramref name="minimum"/> and above into <paramref name="log"/> from now on.</summary>
    public static void RouteTo(Log log, TraceLogLevel minimum)
    {
        Volatile.Write(ref s_log, log);
        Raylib.SetTraceLogLevel(minimum);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>The engine's level for one of the library's: its debug and trace lines count as information.</summary>
    public static LogLevel LevelOf(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into the native caller: an exception here would end the process.
        try
        {
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            Volatile.Read(ref s_log)?.Write(LevelOf(level), $"raylib: {line.TrimEnd()}");
        }
        catch (Exception)
        {
        }
    }
}
