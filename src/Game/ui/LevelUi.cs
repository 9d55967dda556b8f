using Engine.Core;
using Engine.UI;

/// <summary>The level HUD: the level caption and the retry and settings buttons that the level loop polls.</summary>
public class LevelUi : Behaviour
{
    public LevelUiLevelNumber levelNumber = null!;
    public LevelUiRetryButton retryButton = null!;
    public LevelUiSettingButton settingButton = null!;

    public void StartLevel()
    {
        levelNumber.StartLevel();
        retryButton.StartLevel();
        settingButton.StartLevel();
    }
}

/// <summary>The caption with the number of the level being played, counted from 1.</summary>
public class LevelUiLevelNumber : Behaviour
{
    public const string CaptionFormat = "关卡 {0}";

    public Text? text;

    public void StartLevel()
    {
        if (text != null) text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, CaptionFormat, Data.user.level);
    }
}

public class LevelUiRetryButton : UiButton
{
    [SerializeField] GameObject? _root = null;

    /// <summary>The button's visible content, as set in the template.</summary>
    public GameObject? Root => _root;

    public void Initialize() { }
    public void StartLevel() { }
}

public class LevelUiSettingButton : UiButton
{
    [SerializeField] GameObject? _root = null;

    /// <summary>The button's visible content, as set in the template.</summary>
    public GameObject? Root => _root;

    public void StartLevel() { }
}
