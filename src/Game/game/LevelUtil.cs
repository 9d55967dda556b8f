using System.Collections;

/// <summary>The three ways a level closes.</summary>
public static class LevelUtil
{
    public static IEnumerator CoClearLevel()
    {
        var runner = new ManualCoroutine(Data.game.ui.CoClearLevel(), true);
        bool waiting = runner.MoveNext();
        while (waiting)
        {
            yield return null;
            waiting = runner.MoveNext();
        }
        Data.user.ClearLevel();
    }

    public static IEnumerator CoFailLevel()
    {
        var runner = new ManualCoroutine(Data.game.ui.CoFailLevel(), true);
        bool waiting = runner.MoveNext();
        while (waiting)
        {
            yield return null;
            waiting = runner.MoveNext();
        }
        Data.user.FailLevel();
    }

    public static IEnumerator CoRetry()
    {
        yield break;
    }
}
