using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmoor.Engine.Diagnostics;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>Routes raylib's own log lines (warnings and errors) into the engine log of the running window.</summary>
internal static unsafe class RaylibLog
{
    private static IEngineLog? _target;
    private static bool _installed;

    public static void RouteTo(IEngineLog log)
    {
        _target = log;
        if (_installed)
            return;
        Raylib.SetTraceLogCallback(&OnLog);
        _installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var target = _target;
        if (target is null || level < (int)TraceLogLevel.Warning)
            return;
        try
        {
            string message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error)
                target.Error(message);
            else
                target.Warning(message);
        }
        catch (Exception)
        {
            // An exception must not cross back into native code.
        }
    }

    [ResetOnNewHost]
    internal static void Reset() => _target = null;
}
