using System.Collections;
using Engine.Core;

/// <summary>The clear screen: shown for two seconds when a level is cleared, hidden otherwise.</summary>
public class UiClearLevel : Behaviour
{
    public const float ShowSeconds = 2f;

    [SerializeField] GameObject? _root = null;

    public void Initialize() => _root?.SetActive(false);
    public void StartLevel() => _root?.SetActive(false);

    public IEnumerator CoClearLevel()
    {
        _root?.SetActive(true);
        Data.level?.PlaySe(SoundNames.Clear);
        yield return ManualCoroutine.CoWait(ShowSeconds);
        _root?.SetActive(false);
    }
}
