using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Vorlan;

/// <summary>One running level: sets it up, steps the player and the scripted events each frame, and closes it.</summary>
public class Level : Behaviour
{
    [NonSerializedField] public Player player = null!;
    [NonSerializedField] public LevelUi ui = null!;
    [NonSerializedField] public LevelCamera camera = null!;
    [NonSerializedField] public bool clearLevel;
    [NonSerializedField] public bool failLevel;
    [NonSerializedField] public bool retryLevel;
    [NonSerializedField] public PlayerHandTarget[] targets = [];
    [NonSerializedField] public LevelEvent[] levelEvents = [];
    [NonSerializedField] public int breakCount;
    public Vector3 gravity = new(0f, -9.81f, 0f);

    public bool loop => !clearLevel && !failLevel && !retryLevel;

    public IEnumerator CoStartLevel()
    {
        player = this.Find<Player>("Player")!;
        ui = ResourcesUtil.Instantiate<LevelUi>("Ui/LevelUi", Data.game.ui.levelUiRoot);
        camera = this.Find<LevelCamera>("LevelCamera")!;

        foreach (var renderer in this.Gets<SkinnedMeshRenderer>())
        {
            renderer.AllowOcclusionWhenDynamic = false;
            // Centred on the world origin, so the bounds overlap every view of the level.
            renderer.LocalBounds = new Bounds(renderer.Transform.InverseTransformPoint(Vector3.Zero), new Vector3(5000f, 5000f, 5000f));
        }
        Physics.Gravity = gravity;

        camera.StartLevel();
        player.StartLevel();
        ui.StartLevel();

        targets = this.Gets<PlayerHandTarget>();
        levelEvents = this.Gets<LevelEvent>();
        foreach (var levelEvent in levelEvents) levelEvent.StartLevel();
        UpdateMusic();

        while (loop)
        {
            if (ui.retryButton.justClicked) retryLevel = true;
            if (ui.settingButton.justClicked)
            {
                Time.TimeScale = 0f;
                var window = ResourcesUtil.Instantiate<UiSettingWindow>("Ui/UiSettingWindow", Data.game.ui.windowRoot);
                yield return window.CoOpen();
                Time.TimeScale = 1f;
                UpdateMusic();
            }
            Data.game.debug?.UpdateEvent();
            player.ManualUpdate();
            foreach (var levelEvent in levelEvents) levelEvent.ManualUpdate();
            yield return null;
        }

        if (clearLevel) yield return LevelUtil.CoClearLevel();
        else if (failLevel) yield return LevelUtil.CoFailLevel();
        else yield return LevelUtil.CoRetry();
    }

    public void Vibrate()
    {
        if (!Data.user.vibration) return;
        if (Data.game.inEditor) Debug.Log("[Level.Vibrate]");
        Haptics.PlayPreset(HapticPreset.Selection);
    }

    /// <summary>
    /// The music follows its own switch (the player's sound switch is for the effects): it plays on while the
    /// switch is on and fades out when it is turned off.
    /// </summary>
    public static void UpdateMusic()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        if (MusicPreference.Enabled) sound.PlayBgm(SoundNames.Music, volume: -8f, fadeInDuration: 1.5f);
        else if (sound.BgmName != null) sound.StopBgm(0.5f);
    }

    public void PlaySe(string seName)
    {
        if (!Data.user.sound) return;
        if (Data.game.inEditor) Debug.Log("[Level.SePlay] " + seName);
        SoundManager.Instance?.PlaySe(seName);
    }
}
