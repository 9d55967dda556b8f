using System.Collections;

/// <summary>The three ways a level closes.</summary>
public static class LevelUtil
{
    public static IEnumerator CoClearLevel() => CoCloseWith(Data.game.ui.CoClearLevel(), Data.user.ClearLevel);

    public static IEnumerator CoFailLevel() => CoCloseWith(Data.game.ui.CoFailLevel(), Data.user.FailLevel);

    /// <summary>
    /// Runs a closing screen in its own runner, stepped at once and once more in its first frame, then records
    /// the outcome: the save is written only after the screen has gone.
    /// </summary>
    static IEnumerator CoCloseWith(IEnumerator screen, Action record)
    {
        var runner = new ManualCoroutine(screen, true);
        bool waiting = runner.MoveNext();
        while (waiting)
        {
            yield return null;
            waiting = runner.MoveNext();
        }
        record();
    }

    public static IEnumerator CoRetry()
    {
        yield break;
    }
}
