/*
 * Checks that clearing a level stops at the largest int, and that files written during a session
 * are open to their owner alone.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.GameFlow;

namespace Game.Tests.Robustness;

public class SmallerFaultsTests
{
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(41, 42)]
    public void ClearingTheLevel_NeverOverflows(int saved, int next)
    {
        using var host = new HeadlessHost();
        var user = new UserData { level = saved };
        user.ClearLevel();
        Assert.Equal(next, user.level);
        // Loading afresh shows that ClearLevel also saved its result: 41 gives 42, and
        // int.MaxValue stays put instead of wrapping to a negative level.
        Assert.Equal(next, UserData.Load().level);
    }

    [Fact]
    public void TheFilesHoldingTheDeviceIdAndTheKitState_AreReadableByThePlayerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = new GameSession();
        game.Step(200); // past the attribution start and the first analytics events
        // Saves the preferences explicitly, so that prefs.json is on disk before the loop looks
        // for it.
        game.Host.Runtime.GetSystem<PlayerPrefsStore>().Save();

        var owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        foreach (var name in new[] { "prefs.json", "attribution_device_id.txt", "analytics.jsonl", "attribution.jsonl", "GitIgnore/SaveData/user_data.txt" })
        {
            var path = Path.Combine(game.DataFolder, name);
            Assert.True(File.Exists(path), $"{name} was not written");
            // The mode must match exactly, so an extra group bit and a missing owner bit both
            // fail.
            Assert.True(File.GetUnixFileMode(path) == owner, $"{name} is {File.GetUnixFileMode(path)}");
        }
    }
}
