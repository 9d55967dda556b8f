using System.Collections;
using Engine.Core;

/// <summary>The fail screen: shown for three seconds when a level is failed, hidden otherwise.</summary>
public class UiFailLevel : Behaviour
{
    public const float ShowSeconds = 3f;

    [SerializeField] GameObject? _root = null;

    public void Initialize() => _root?.SetActive(false);
    public void StartLevel() => _root?.SetActive(false);

    public IEnumerator CoFailLevel()
    {
        _root?.SetActive(true);
        yield return ManualCoroutine.CoWait(ShowSeconds);
        _root?.SetActive(false);
    }
}
