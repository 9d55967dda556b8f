/*
 * Checks SaveDataUtil's text and typed loading against real files under its data path, with
 * HeadlessHost supplying the environment and the log that the tests read back.
 */
using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.GameFrame;

public class SaveDataUtilTests
{
    [Fact]
    public void TextSave_AddsOneLineFeed_AndLoadReturnsTheWholeContent()
    {
        using var host = new HeadlessHost();
        // The path has two folder levels, so Save must work without the test having created them.
        SaveDataUtil.Save("a/b/notes.txt", "line");

        Assert.True(SaveDataUtil.Exists("a/b/notes.txt"));
        Assert.Equal("line\n", SaveDataUtil.Load("a/b/notes.txt"));
    }

    [Fact]
    public void TextLoad_OfAMissingFile_LogsTheFullPath_AndGivesNull()
    {
        using var host = new HeadlessHost();
        Assert.Null(SaveDataUtil.Load("missing.txt"));
        var error = Assert.Single(host.Log.Recent);
        Assert.Equal("次のファイルが存在しません: " + Path.Combine(SaveDataUtil.dataPath, "missing.txt"), error.Message);
    }

    [Fact]
    public void GenericLoad_OfAMissingFile_GivesNullWithoutALog()
    {
        using var host = new HeadlessHost();
        // Unlike the text overload, the typed one treats a missing file as a normal result and
        // reports nothing.
        Assert.Null(SaveDataUtil.Load<UserData>("missing.txt"));
        Assert.Empty(host.Log.Recent);
    }
}
