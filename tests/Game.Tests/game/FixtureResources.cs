namespace Game.Tests.game;

/// <summary>
/// A copy of the shipped resources in a temporary folder, with small stand-ins for the HUD (retry and settings
/// buttons) and the settings window (a close button), so level tests can press them. Made once per test run.
/// </summary>
static class FixtureResources
{
    static readonly Lazy<string> root = new(Build);

    public static string Root => root.Value;

    const string LevelUi = """
        {"objects":[
          {"id":1,"name":"LevelUi","components":[{"type":"LevelUi","levelNumber":{"$ref":101},"retryButton":{"$ref":102},"settingButton":{"$ref":103}}]},
          {"id":2,"parent":1,"name":"LevelNumber","components":[{"type":"LevelUiLevelNumber","id":101}]},
          {"id":3,"parent":1,"name":"RetryButton","components":[{"type":"LevelUiRetryButton","id":102}]},
          {"id":4,"parent":1,"name":"SettingButton","components":[{"type":"LevelUiSettingButton","id":103}]}
        ]}
        """;

    const string SettingWindow = """
        {"objects":[
          {"id":1,"name":"UiSettingWindow","components":[{"type":"UiSettingWindow"}]},
          {"id":2,"parent":1,"name":"Root"},
          {"id":3,"parent":2,"name":"CloseButton","components":[{"type":"UiButton"}]}
        ]}
        """;

    static string Build()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pullapart-fixture-" + Guid.NewGuid().ToString("N"));
        CopyTree(GameAssets.ResourcesRoot, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        };
        Directory.CreateDirectory(Path.Combine(folder, "Ui"));
        File.WriteAllText(Path.Combine(folder, "Ui", "LevelUi.json"), LevelUi);
        File.WriteAllText(Path.Combine(folder, "Ui", "UiSettingWindow.json"), SettingWindow);
        return folder;
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
