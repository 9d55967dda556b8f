using System.Collections;
using Engine.Core;

/// <summary>
/// The root of the user interface: the permanent screens (header, clear and fail screens, touch cursor) and the
/// parents of the screens made at run time (the level HUD under <see cref="levelUiRoot"/>, windows under
/// <see cref="windowRoot"/>).
/// </summary>
public class UiManager : Behaviour
{
    public UiHeader? header;
    public Transform levelUiRoot = null!;
    public UiClearLevel clearLevel = null!;
    public UiFailLevel failLevel = null!;
    public UiCursor cursor = null!;
    public Transform windowRoot = null!;

    public void Initialize()
    {
        levelUiRoot.DestroyAllChildren();
        header?.Initialize();
        cursor.Initialize();
        clearLevel.Initialize();
        failLevel.Initialize();
    }

    /// <summary>
    /// Called before the level instance is made. The old HUD goes at the end of the frame (destroying is
    /// deferred), so the HUD that the level makes in this same frame stays.
    /// </summary>
    public void StartLevel()
    {
        levelUiRoot.DestroyAllChildren();
        clearLevel.StartLevel();
        failLevel.StartLevel();
        cursor.StartLevel();
    }

    public IEnumerator CoClearLevel()
    {
        yield return clearLevel.CoClearLevel();
    }

    public IEnumerator CoFailLevel()
    {
        yield return failLevel.CoFailLevel();
    }
}
