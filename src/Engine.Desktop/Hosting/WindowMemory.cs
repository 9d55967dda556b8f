using System.Globalization;
using Engine.Storage;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// The window's size and position, kept in the preference store between runs (and nothing else about it).
/// A stored place is used only when it is a sensible size and still lies on a monitor.
/// </summary>
internal static class WindowMemory
{
    public const string Key = "Desktop.WindowPlacement";

    public static void Remember(WindowPlacement placement)
    {
        if (placement.Width < 1 || placement.Height < 1) return;
        PlayerPrefs.SetString(Key, string.Join(',', new[] { placement.X, placement.Y, placement.Width, placement.Height }
            .Select(v => v.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>The stored placement, or null when there is none or it is not a sensible window size.</summary>
    public static WindowPlacement? Recall()
    {
        var parts = PlayerPrefs.GetString(Key, "").Split(',');
        if (parts.Length != 4) return null;
        var values = new int[4];
        for (int i = 0; i < 4; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return null;
        var placement = new WindowPlacement(values[0], values[1], values[2], values[3]);
        return placement.Width is >= 180 and <= 8192 && placement.Height is >= 320 and <= 8192 ? placement : null;
    }

    /// <summary>Whether the window's title bar at this place would be on one of the monitors now connected. Needs the window.</summary>
    public static bool IsOnAMonitor(WindowPlacement placement)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            int x = placement.X + 40, y = placement.Y + 10;
            if (x >= origin.X && x < origin.X + w && y >= origin.Y && y < origin.Y + h) return true;
        }
        return false;
    }
}
