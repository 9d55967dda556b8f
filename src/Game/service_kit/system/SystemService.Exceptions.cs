/*
 * Turns exceptions seen in the engine log into analytics events: OnLogEntry unpacks an entry,
 * OnLogReceived filters by type, and OnException builds and sends the report.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    /// <summary>How many trace pieces one report carries; the last piece holds the rest of a longer trace.</summary>
    public const int maxTraceParams = 8;

    /// <summary>
    /// Guards the unsubscription in OnDestroy, without which the log event would keep calling a
    /// destroyed service.
    /// </summary>
    bool listeningToLog;

    protected override void OnDestroy()
    {
        if (listeningToLog) Debug.LogMessageReceived -= OnLogEntry;
        listeningToLog = false;
    }

    void OnLogEntry(LogEntry entry) => OnLogReceived(entry.Message, entry.StackTrace, entry.Type);

    public void OnLogReceived(string logString, string stackTrace, LogType type)
    {
        // Only exception entries pass, so the error line that OnException writes itself does not
        // start another report.
        if (type == LogType.Exception) OnException(logString, stackTrace);
    }

    /// <summary>Turns one logged exception into one "qv_exception" analytics event.</summary>
    public void OnException(string logString, string stackTrace)
    {
        // With ten non-empty lines, trace1 to trace7 hold one each and trace8 the last three. A
        // null trace sends the message alone.
        var pieces = (stackTrace ?? "").Split('\n', maxTraceParams, StringSplitOptions.RemoveEmptyEntries);
        var parameters = new List<AnalyticsWrapper.Param> { new("message", logString) };
        var text = new StringBuilder("[SystemService.OnException] ").Append(logString).Append('\n');
        for (int i = 0; i < pieces.Length; i++)
        {
            var name = "trace" + (i + 1).ToString(CultureInfo.InvariantCulture);
            parameters.Add(new AnalyticsWrapper.Param(name, pieces[i]));
            text.AppendFormat(CultureInfo.InvariantCulture, "\t{0}: {1}\n", name, pieces[i]);
        }
        Debug.LogError(text.ToString());
        analyticsWrapper?.AddEvent("qv_exception", parameters.ToArray());
    }
}
