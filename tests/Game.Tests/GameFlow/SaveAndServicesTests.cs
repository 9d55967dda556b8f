/*
 * Checks what the game writes to its data folder and how its settings window acts on the running
 * game. The tests drive GameSession with taps and keys, then compare live state (Data,
 * Time.TimeScale, the music player) with the save file, the analytics log and the preference
 * store. A session boots in its constructor and deletes its data folder on Dispose, so files must
 * be planted before it is built and read or copied before it ends.
 */
using Engine.Core;
using Engine.Device;

namespace Game.Tests.GameFlow;

public class SaveAndServicesTests
{
    [Fact]
    public void ACorruptSaveFile_StartsAtLevelOne_AndIsKeptAside()
    {
        using var fresh = new CorruptSaveSession();
        fresh.Game.Step(2);
        Assert.Equal("Level01(Clone)", fresh.Game.Level.GameObject.Name);
        Assert.Equal("{ this is not a save", File.ReadAllText(fresh.Game.SavePath + ".corrupt"));
        Assert.Contains("\"level\":1", File.ReadAllText(fresh.Game.SavePath));
    }

    /// <summary>
    /// Plants a broken save and then boots a session on that folder. No savedLevel is passed, since
    /// that would make GameSession overwrite the broken text with a valid save before the boot.
    /// </summary>
    sealed class CorruptSaveSession : IDisposable
    {
        public CorruptSaveSession()
        {
            var probe = HeadlessHostFolder();
            Directory.CreateDirectory(Path.Combine(probe, "GitIgnore", "SaveData"));
            File.WriteAllText(Path.Combine(probe, "GitIgnore", "SaveData", "user_data.txt"), "{ this is not a save");
            Game = new GameSession(dataFolder: probe);
        }

        public GameSession Game { get; }
        /// <summary>
        /// Disposing the session also deletes the folder made in the constructor, so nothing else
        /// has to remove it.
        /// </summary>
        public void Dispose() => Game.Dispose();
        static string HeadlessHostFolder() => Engine.Hosting.HeadlessHost.CreateTempDataFolder();
    }

    [Fact]
    public void AClearedLevel_IsReportedToAnalytics_WithTheLevelEnd()
    {
        using var game = new GameSession();
        game.Step(5);
        // UpArrow clears the level only in a development build, which GameSession boots by
        // default.
        game.Host.KeyDown(KeyCode.UpArrow);
        game.Step();
        game.Host.KeyUp(KeyCode.UpArrow);
        Assert.True(game.StepUntil(() => Data.user.level == 2, seconds: 4f));
        game.Step(30);
        var analytics = Path.Combine(game.DataFolder, "analytics.jsonl");
        Assert.True(File.Exists(analytics), "no analytics file was written");
        Assert.Contains(File.ReadLines(analytics), line => line.Contains("level_end"));
    }

    [Fact]
    public void TheSettingsButton_OpensTheWindowOverAStoppedGame_AndItsSwitchesAreSavedAtOnce()
    {
        using var game = new GameSession();
        game.Step(10);
        var level = game.Level;
        game.Tap(level.ui.settingButton);
        game.Step(20);
        // Game time stands still while the window is open, yet frames still step, so the taps
        // below keep working.
        Assert.Equal(0f, Time.TimeScale);
        var window = Data.game.ui.windowRoot.GetComponentInChildren<UiSettingWindow>();
        Assert.NotNull(window);

        var sound = window.GetComponentInChildren<UiSettingSoundButton>(true)!;
        game.Tap(sound);
        Assert.False(Data.user.sound);
        // Read while the window is still open, so the write has to come from the tap itself and
        // not from closing.
        Assert.Contains("\"sound\":false", File.ReadAllText(game.SavePath));

        var close = window.Transform.Find("Root/CloseButton")!.GetComponent<UiButton>()!;
        game.Tap(close);
        game.Step(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Data.game.ui.windowRoot.GetComponentInChildren<UiSettingWindow>());
        // The same instance proves that closing the window resumed the level and did not restart
        // it.
        Assert.Same(level, game.Level);
    }

    /// <summary>
    /// Taps the settings button and steps through the opening time before handing back the window.
    /// The division turns seconds into frames, 0.5 s being about 30, and the five extra frames more
    /// than cover the fraction the cast drops.
    /// </summary>
    static UiSettingWindow OpenSettings(GameSession game)
    {
        game.Tap(game.Level.ui.settingButton);
        game.Step((int)(UiSettingWindow.OpenSeconds / GameSession.Frame) + 5);
        return Data.game.ui.windowRoot.GetComponentInChildren<UiSettingWindow>()!;
    }

    /// <summary>
    /// Plays two sessions in a row: the first switches the music off, the second boots on a copy of
    /// its files and must start silent.
    /// </summary>
    [Fact]
    public void TheMusicSwitch_IsKeptInThePreferenceStore_ApartFromTheSoundSwitch_AndTheSaveFileKeepsItsShape()
    {
        // A second folder is needed because the first session deletes its own on Dispose. The
        // later session takes this one over and deletes it in turn.
        string kept = Engine.Hosting.HeadlessHost.CreateTempDataFolder();
        using (var game = new GameSession())
        {
            game.Step(30);
            var music = Vorlan.SoundManager.Instance!;
            Assert.Equal(SoundNames.Music, music.BgmName);

            var window = OpenSettings(game);
            var button = window.GetComponentInChildren<UiSettingMusicButton>(true)!;
            var caption = button.Find<Engine.UI.Text>("Text")!;
            Assert.Equal("音乐：开", caption.Value);
            game.Tap(button);
            Assert.Equal("音乐：关", caption.Value);
            Assert.Same(Engine.Templates.Resources.Load<Engine.Rendering.Sprite>("Textures/Ui/MusicOff"), button.Find<Engine.UI.Image>("Icon")!.Sprite);
            game.Step(60); // the music fades out on real time, under the stopped game
            Assert.False(music.BgmPlaying);

            // The sound-effects switch leaves the music alone.
            game.Tap(window.GetComponentInChildren<UiSettingSoundButton>(true)!);
            game.Tap(window.Transform.Find("Root/CloseButton")!.GetComponent<UiButton>()!);
            // Time runs again after the window closes, so this second would show music coming back
            // with the resumed game.
            game.Step(60);
            Assert.False(Data.user.sound);
            Assert.False(music.BgmPlaying);

            Assert.Contains("\"" + MusicPreference.Key + "\"", File.ReadAllText(Path.Combine(game.DataFolder, Engine.Storage.PlayerPrefsStore.FileName)));
            using var save = System.Text.Json.JsonDocument.Parse(File.ReadAllText(game.SavePath));
            // Compares the property names in order, so a music entry added to the save file would
            // fail here.
            Assert.Equal(["level", "vibration", "sound", "checkAirplaneMode"], save.RootElement.EnumerateObject().Select(p => p.Name));
            // Copies the whole tree under the same relative paths, as the save file lies in
            // subfolders while the preference store sits at the top.
            foreach (var file in Directory.EnumerateFiles(game.DataFolder, "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(kept, Path.GetRelativePath(game.DataFolder, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }

        using var next = new GameSession(dataFolder: kept);
        next.Step(90);
        Assert.False(Vorlan.SoundManager.Instance!.BgmPlaying);
        Assert.Equal("音乐：关", OpenSettings(next).GetComponentInChildren<UiSettingMusicButton>(true)!.Find<Engine.UI.Text>("Text")!.Value);
    }
}
