using Engine.Hosting;

namespace Engine.Desktop.Tests.Support;

/// <summary>
/// A fresh data folder for one test, removed when the test is done (<c>using var data = new TempDataFolder();</c>).
/// It stands wherever a path string goes, so a test reads as if it held the path itself.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = HeadlessHost.CreateTempDataFolder();

    public static implicit operator string(TempDataFolder folder) => folder.Path;
    public override string ToString() => Path;

    public void Dispose() => HeadlessHost.DeleteTempDataFolder(Path);
}
