using System.Diagnostics;

namespace Ragblade.Engine.Diagnostics;

public enum LogKind { Info, Warning, Error, Exception }

/// <summary>
/// Log output with notifications (message, stack, kind); also written to the console: plain messages to
/// standard output, warnings and errors to standard error.
/// </summary>
public static class Log
{
    public delegate void MessageHandler(string message, string stack, LogKind kind);

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event MessageHandler? MessageLogged;

    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Emit(message, LogKind.Info, captureStack: false);
    public static void Warning(string message) => Emit(message, LogKind.Warning, captureStack: false);
    public static void Error(string message) => Emit(message, LogKind.Error, captureStack: true);

    public static void Exception(Exception e, object? context = null)
    {
        string where = context == null ? "" : $" (in {context})";
        Write($"{e.GetType().Name}: {e.Message}{where}", e.StackTrace ?? "", LogKind.Exception);
    }

    private static void Emit(string message, LogKind kind, bool captureStack)
    {
        string stack = captureStack ? new StackTrace(2, false).ToString() : "";
        Write(message, stack, kind);
    }

    private static void Write(string message, string stack, LogKind kind)
    {
        if (WriteToConsole)
        {
            string prefix = kind switch { LogKind.Info => "", LogKind.Warning => "warning: ", _ => "error: " };
            TextWriter writer = kind == LogKind.Info ? Console.Out : Console.Error;
            writer.WriteLine(prefix + message);
            if (kind == LogKind.Exception && stack.Length > 0) writer.WriteLine(stack);
        }
        MessageLogged?.Invoke(message, stack, kind);
    }
}
