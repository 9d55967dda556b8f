using System.Collections;
using Engine.Core;

/// <summary>The root of the user interface: permanent screens and the parents of run-time screens.</summary>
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
