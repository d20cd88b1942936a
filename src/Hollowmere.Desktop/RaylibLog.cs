using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Desktop;

/// <summary>
/// Raylib's own warnings (no sound device, a font glyph too big) go through the game's log, so
/// they reach the log file with a time stamp like every other line.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install() => Raylib.SetTraceLogCallback(&Write);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        // Raylib may call from its audio thread; the log's sink takes that.
        var message = "[Raylib] " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(message); break;
            // Accented capitals stand taller than the atlas's nominal size; Raylib packs them
            // anyway and they draw whole, so that note is not worth a console line per run.
            case TraceLogLevel.Warning when message.Contains("size is bigger than expected font size", StringComparison.Ordinal): Log.Info(message); break;
            case TraceLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }
}
