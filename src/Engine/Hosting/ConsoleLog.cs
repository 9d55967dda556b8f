using Engine.Core;

namespace Engine.Hosting;

/// <summary>A log listener that prints entries to the console: messages to stdout, problems to stderr.</summary>
public static class ConsoleLog
{
    public static void Attach(LogHub log) => log.MessageReceived += Write;

    public static void Write(LogEntry entry)
    {
        bool problem = entry.Type is not LogType.Log;
        var text = $"{Label(entry.Type)} {entry.Message}";
        if (problem) Console.Error.WriteLine(text);
        else Console.Out.WriteLine(text);
    }

    static string Label(LogType type) => type switch
    {
        LogType.Warning => "[Warning]",
        LogType.Error => "[Error]",
        LogType.Exception => "[Exception]",
        LogType.Assert => "[Assert]",
        _ => "[Info]",
    };
}
