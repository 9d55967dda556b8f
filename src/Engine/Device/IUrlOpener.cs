using System.Diagnostics;

namespace Engine.Device;

/// <summary>Opens a web page outside the game.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>
/// The desktop's default browser through xdg-open. The address travels as one argument of the process, never
/// through a shell, so nothing in it can become a command.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    public void Open(Uri url)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url.AbsoluteUri);
        using var process = Process.Start(start);
    }
}

/// <summary>Records the addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri url) => Opened.Add(url);
}
