using System.Collections;
using Engine.Core;
using Platform;

namespace Vorlan.HyperCasual;

/// <summary>
/// Asks the store for its in-app review sheet. The store decides whether the sheet really shows; the routine
/// ends either way, and errors are only logged, so the caller carries on as if the review had been shown.
/// </summary>
public static class StoreReview
{
    public static IEnumerator CoRequestReview() => CoRequestReview(null);

    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        yield return CoReviewFlow(PlatformServices.Current.StoreReview);
        onComplete?.Invoke();
    }

    /// <summary>Runs the review on a component's own scheduler.</summary>
    public static void RequestReview(Behaviour runner, Action? onComplete) => runner.StartCoroutine(CoRequestReview(onComplete));

    static IEnumerator CoReviewFlow(IStoreReview store)
    {
        var request = store.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        Debug.Log("CoAndroidReview: RequestReviewFlow()");
        if (request.Error != ReviewErrorCode.NoError || request.Result == null)
        {
            Debug.LogError("RequestReviewFlow Error: " + request.Error);
            yield break;
        }
        var launch = store.LaunchReviewFlow(request.Result);
        Debug.Log("CoAndroidReview: LauncheReviewFlow()");
        while (!launch.IsDone) yield return null;
        if (launch.Error != ReviewErrorCode.NoError) Debug.LogError("LaunchReviewFlow Error: " + launch.Error);
        Debug.Log("CoAndroidReview end : " + launch.Error);
    }
}
