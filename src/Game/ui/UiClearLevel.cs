using System.Collections;
using Engine.Core;

/// <summary>The clear screen: shown for two seconds when a level is cleared.</summary>
public class UiClearLevel : Behaviour
{
    [SerializeField] GameObject? _root = null!;

    public void Initialize() => _root?.SetActive(false);
    public void StartLevel() => _root?.SetActive(false);

    public IEnumerator CoClearLevel()
    {
        _root?.SetActive(true);
        Data.level?.PlaySe(SoundNames.Clear);
        yield return ManualCoroutine.CoWait(2f);
        _root?.SetActive(false);
    }
}

/// <summary>The fail screen: shown for three seconds when a level is failed.</summary>
public class UiFailLevel : Behaviour
{
    [SerializeField] GameObject? _root = null!;

    public void Initialize() => _root?.SetActive(false);
    public void StartLevel() => _root?.SetActive(false);

    public IEnumerator CoFailLevel()
    {
        _root?.SetActive(true);
        yield return ManualCoroutine.CoWait(3f);
        _root?.SetActive(false);
    }
}
