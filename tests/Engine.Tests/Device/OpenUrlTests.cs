/*
 * Checks which addresses the device services pass on to the system's opener and which they refuse.
 * The constructor builds a temporary game folder and a host, then swaps in an opener that just
 * records, so no browser starts. Each test calls Open and compares its result with the recorded
 * addresses or the logged warnings. xUnit makes a new instance for each case, so folders and
 * records are not shared.
 */
using Engine.Core;
using Engine.Device;
using Engine.Hosting;

namespace Engine.Tests.Device;

/// <summary>Application.OpenURL opens web pages and the game's own shipped documents, and nothing else.</summary>
public sealed class OpenUrlTests : IDisposable
{
    readonly string folder = HeadlessHost.CreateTempDataFolder();
    readonly string assets;
    readonly HeadlessHost host;
    readonly RecordingUrlOpener opened = new();

    public OpenUrlTests()
    {
        assets = Path.Combine(folder, "Game", "Assets");
        Directory.CreateDirectory(Path.Combine(assets, "Docs"));
        File.WriteAllText(Path.Combine(assets, "Docs", "PrivacyNotice.html"), "<p>notice</p>");
        File.WriteAllText(Path.Combine(assets, "Docs", "launcher.desktop"), "[Desktop Entry]");
        // Lies beside the assets folder and really exists, so a refusal is due to its place and
        // not to a missing file.
        File.WriteAllText(Path.Combine(folder, "Game", "Outside.html"), "<p>outside</p>");
        host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = Path.Combine(folder, "data"), AssetsPath = assets });
        host.Runtime.GetSystem<DeviceServices>().UrlOpener = opened;
    }

    public void Dispose()
    {
        // The host goes first, because its data path lies inside the folder deleted next.
        host.Dispose();
        HeadlessHost.DeleteTempDataFolder(folder);
    }

    bool Open(string url) => host.Runtime.GetSystem<DeviceServices>().OpenUrl(url);

    [Theory]
    [InlineData("https://example.org/privacy")]
    [InlineData("http://example.org/")]
    public void A_web_address_goes_to_the_browser_as_it_is(string url)
    {
        Assert.True(Open(url));
        Assert.Equal(new Uri(url), Assert.Single(opened.Opened));
    }

    [Fact]
    public void A_shipped_document_opens_as_a_file_address_by_relative_path_or_file_address()
    {
        // Both spellings must end in the same absolute file address, which is what the opener
        // receives.
        var expected = new Uri(Path.Combine(assets, "Docs", "PrivacyNotice.html"));
        Assert.True(Open("Docs/PrivacyNotice.html"));
        Assert.True(Open(expected.AbsoluteUri));
        Assert.Equal([expected, expected], opened.Opened);
    }

    /// <summary>
    /// The reasons show the order of the checks for files: place, then kind, then existence. A file
    /// address outside the folder is refused for its place though it has no document ending, and
    /// the name with "; rm -rf ~" for its kind though no such file exists.
    /// "Docs/../../Outside.html" starts inside but climbs to the folder above the assets.
    /// </summary>
    [Theory]
    [InlineData("../Outside.html", "outside the game's assets folder")]
    [InlineData("Docs/../../Outside.html", "outside the game's assets folder")]
    [InlineData("/etc/passwd", "not a web address nor a shipped document")]
    [InlineData("file:///etc/hostname", "outside the game's assets folder")]
    [InlineData("Docs/launcher.desktop", "not a document")]
    [InlineData("Docs/Missing.html", "no such file")]
    [InlineData("javascript:alert(1)", "not a web address nor a shipped document")]
    [InlineData("ftp://example.org/file.txt", "not a web address nor a shipped document")]
    [InlineData("Docs/PrivacyNotice.html; rm -rf ~", "not a document")]
    public void Anything_else_is_refused_with_the_reason_and_nothing_is_opened(string url, string reason)
    {
        Assert.False(Open(url));
        Assert.Empty(opened.Opened);
        Assert.Contains(host.LogMessages(LogType.Warning), m => m.StartsWith("[Application.OpenURL] refused: " + reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both paths look as if they stay inside the assets folder and lead to an existing HTML file.
    /// The second has its link in a parent directory, so resolving just the last part of the path
    /// would miss it.
    /// </summary>
    [Fact]
    public void A_link_inside_the_assets_folder_that_leads_out_is_refused()
    {
        File.CreateSymbolicLink(Path.Combine(assets, "Docs", "Linked.html"), Path.Combine(folder, "Game", "Outside.html"));
        Directory.CreateSymbolicLink(Path.Combine(assets, "LinkedDocs"), Path.Combine(folder, "Game"));
        Assert.False(Open("Docs/Linked.html"));
        Assert.False(Open("LinkedDocs/Outside.html"));
        Assert.Empty(opened.Opened);
    }
}
