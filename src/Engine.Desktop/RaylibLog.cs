/*
 * Install registers Forward as raylib's trace callback, and Forward formats each message raylib
 * reports and routes it to Log by severity.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.App;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Sends raylib's own warnings and errors to the engine's debug log instead of the console.</summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        // Raylib drops messages below this level before it calls the callback, so its info and
        // debug text does not reach Forward.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Forward);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Forward(int level, sbyte* text, sbyte* args)
    {
        // The arguments are a C va_list, valid only during this call, so the text is formatted
        // here.
        var message = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error:
            case TraceLogLevel.Fatal:
                Log.Error(message);
                break;
            case TraceLogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Info(message);
                break;
        }
    }
}
