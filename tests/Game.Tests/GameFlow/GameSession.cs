using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Replay;

namespace Game.Tests.GameFlow;

/// <summary>
/// The real game booted headless from its shipped main scene, with a fresh data folder and scripted input.
/// Each session is its own engine with its own game records, so sessions run side by side in parallel tests.
/// </summary>
sealed class GameSession : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="beforeBoot">Runs in the new engine before the scene loads: scripted SDKs, a user locale.</param>
    public GameSession(int? savedLevel = null, bool developmentBuild = true, string? dataFolder = null, Action<HeadlessHost>? beforeBoot = null)
    {
        DataFolder = dataFolder ?? HeadlessHost.CreateTempDataFolder();
        if (savedLevel is { } level) WriteSave(level);
        Host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = DataFolder, IsDevelopmentBuild = developmentBuild });
        GameAssets.Register();
        // The machine's own locale would decide the consent dialog and the China rule; tests pick theirs.
        Host.Runtime.GetSystem<Engine.Device.DeviceServices>().Locale = Engine.Device.UserLocale.FromPosix("en_US")!;
        beforeBoot?.Invoke(Host);
        Host.BootScene(GameAssets.MainScene, GameAssets.ResourcesRoot);
        device = RecordedDevice.Of(Host.Runtime);
    }

    /// <summary>The device facts the game booted with, kept in the replays so they play the same on any machine.</summary>
    readonly RecordedDevice device;

    public HeadlessHost Host { get; }

    /// <summary>Set by a test that plays a level through, to keep the play as a replay of that name.</summary>
    public string? ReplayName { get; set; }
    public string DataFolder { get; }
    public string SavePath => Path.Combine(DataFolder, "GitIgnore", "SaveData", "user_data.txt");

    public Level Level => Data.level ?? throw new InvalidOperationException("no level is running");

    public void WriteSave(int level)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllText(SavePath, $$"""{"level":{{level}},"vibration":true,"sound":true,"checkAirplaneMode":false}""");
    }

    /// <summary>Every frame's input as fed to the game, so a scripted play can be kept as a replay file.</summary>
    public List<RecordedFrame> Recorded { get; } = new();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOne();
    }

    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            if (condition()) return true;
            StepOne();
        }
        return condition();
    }

    void StepOne()
    {
        Recorded.Add(RecordedFrame.From(Frame, Host.CurrentInput));
        Host.Step(Frame);
    }

    /// <summary>Writes what was played so far as a replay the game's --replay option and the replay tests read.</summary>
    public void SaveRecording(string path) =>
        new InputRecording(InputRecording.CurrentVersion, Recorded.ToArray(), new RecordedScreen(1080, 1920), device).Save(path);

    /// <summary>Where a world point shows on the screen, in pointer pixels.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public IEnumerable<string> Errors => Host.LogMessages(LogType.Error).Concat(Host.LogMessages(LogType.Exception));

    public void Dispose()
    {
        // Scripted plays become replay files when asked: PULLAPART_WRITE_REPLAYS=<folder> dotnet test ...
        if (Environment.GetEnvironmentVariable("PULLAPART_WRITE_REPLAYS") is { Length: > 0 } folder && ReplayName is { } name)
            SaveRecording(Path.Combine(folder, name + ".json"));
        Host.Dispose();
        HeadlessHost.DeleteTempDataFolder(DataFolder);
    }
}

static class ScreenTaps
{
    /// <summary>The centre of a UI element on the screen, in pointer pixels (the overlay canvas works in them).</summary>
    public static Vector2 CentreOf(Component element)
    {
        var corners = Engine.UI.RectTransform.Of(element.GameObject).GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>A press in one frame and the release in the next, as a finger taps.</summary>
    public static void Tap(this GameSession game, Component element)
    {
        game.Host.PointerDown(CentreOf(element));
        game.Step();
        game.Host.MovePointer(CentreOf(element));
        game.Host.PointerUp();
        game.Step();
    }
}
