using Engine.Core;
using Engine.UI;

/// <summary>The level HUD: the level caption and the retry and settings buttons.</summary>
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

public class LevelUiLevelNumber : Behaviour
{
    public Text? text;

    public void StartLevel()
    {
        if (text != null) text.Value = string.Format("关卡 {0}", Data.user.level);
    }
}

public class LevelUiRetryButton : UiButton
{
    [SerializeField] GameObject? _root = null!;

    public GameObject? Root => _root;
    public void Initialize() { }
    public void StartLevel() { }
}

public class LevelUiSettingButton : UiButton
{
    [SerializeField] GameObject? _root = null!;

    public GameObject? Root => _root;
    public void StartLevel() { }
}

public class UiHeader : Behaviour
{
    public Text? text;
    public void Initialize() { }
}

public class UiLevelNumber : Behaviour { }
