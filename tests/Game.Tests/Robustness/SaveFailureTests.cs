using Engine.Core;
using Engine.Device;
using Game.Tests.GameFlow;

namespace Game.Tests.Robustness;

/// <summary>A save file that cannot be written: the game plays on with the progress in memory and saves it once it can.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SaveFailureTests
{
    public static TheoryData<string> Obstacles => new() { "folder in place of the file", "file in place of the folder", "read-only folder" };

    /// <summary>Puts the obstacle in the data folder; returns how to take it away again.</summary>
    static Action Block(string dataFolder, string obstacle)
    {
        var saveFolder = Path.Combine(dataFolder, "GitIgnore", "SaveData");
        var saveFile = Path.Combine(saveFolder, "user_data.txt");
        switch (obstacle)
        {
            case "folder in place of the file":
                Directory.CreateDirectory(saveFile);
                return () => Directory.Delete(saveFile);
            case "file in place of the folder":
                Directory.CreateDirectory(Path.GetDirectoryName(saveFolder)!);
                File.WriteAllText(saveFolder, "not a folder");
                return () => File.Delete(saveFolder);
            default:
                Directory.CreateDirectory(saveFolder);
                File.SetUnixFileMode(saveFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return () => File.SetUnixFileMode(saveFolder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Obstacles))]
    public void ASaveThatCannotBeWritten_LogsOneLineNamingTheFile_PlaysOn_AndSavesAtTheNextLevelEnd(string obstacle)
    {
        Skip.If(obstacle == "read-only folder" && (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess),
            "needs Unix permissions, and they do not bind the superuser");
        var folder = Engine.Hosting.HeadlessHost.CreateTempDataFolder();
        var unblock = Block(folder, obstacle);
        using var game = new GameSession(dataFolder: folder);
        game.Step(5);

        Assert.Equal("Level01(Clone)", game.Level.GameObject.Name);
        var error = Assert.Single(game.Errors);
        Assert.Contains(game.SavePath, error);
        Assert.NotNull(Data.user.SaveProblem);

        unblock();
        game.Host.KeyDown(KeyCode.UpArrow); // development builds clear the level on the up key
        game.Step();
        game.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(game.StepUntil(() => Data.user.level == 2, seconds: 4f), "the level did not clear");
        Assert.Null(Data.user.SaveProblem);
        Assert.StartsWith("{\"level\":2,", File.ReadAllText(game.SavePath));
        Assert.Single(game.Errors); // the failure was reported once, not at every save
    }
}
