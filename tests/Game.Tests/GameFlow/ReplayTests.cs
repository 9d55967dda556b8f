using Engine.Replay;

namespace Game.Tests.GameFlow;

/// <summary>
/// The recorded plays in Replays/ (one per level, made from the scripted plays of the level tests and playable in
/// the window with --replay): each, fed frame by frame to the real game, clears its level.
/// </summary>
public class ReplayTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "GameFlow", "Replays");

    public static TheoryData<string> Replays()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Folder, "Level*.json").Order()) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Fact]
    public void EveryLevelTemplate_HasAReplay()
    {
        using var game = new GameSession();
        game.Step();
        // The level manager holds every template plus the running copy.
        int templates = Data.game.level.Transform.ChildCount - 1;
        for (int n = 1; n <= templates; n++)
            Assert.True(File.Exists(Path.Combine(Folder, $"Level{n:00}.json")), $"no replay for level {n}");
    }

    [Theory]
    [MemberData(nameof(Replays))]
    public void TheReplay_ClearsItsLevel(string name)
    {
        int level = int.Parse(name["Level".Length..], System.Globalization.CultureInfo.InvariantCulture);
        var recording = InputRecording.Load(Path.Combine(Folder, name + ".json"));
        using var game = new GameSession(savedLevel: level);
        foreach (var frame in recording.Frames)
        {
            var input = frame.ToSnapshot();
            game.Host.SetPointer(input.PointerPosition, input.PointerHeld);
            foreach (var key in input.KeysHeld) game.Host.KeyDown(key);
            game.Host.Step(frame.FrameTime);
            foreach (var key in input.KeysHeld) game.Host.KeyUp(key);
            if (Data.user.level > level) break;
        }
        Assert.True(Data.user.level > level, $"{name} ended with level {level} still to play");
        Assert.Empty(game.Errors);
    }
}
