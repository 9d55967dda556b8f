namespace Platform;

/// <summary>Error codes of the store's review API.</summary>
public enum ReviewErrorCode { NoError, PlayStoreNotFound, ErrorValueNotSet, InvalidRequest, Unknown }

/// <summary>Handle of a granted review flow, to be launched.</summary>
public sealed record ReviewInfo(string FlowId);

/// <summary>An asynchronous operation of the review API; yield it frame by frame until IsDone.</summary>
public sealed class ReviewOperation<T> where T : class
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    public void Complete(ReviewErrorCode error, T? result = null)
    {
        Error = error;
        Result = result;
        IsDone = true;
    }
}

/// <summary>The store's in-app review API.</summary>
public interface IStoreReview
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    /// <summary>Shows the store's review sheet; done when the player has dealt with it.</summary>
    ReviewOperation<object> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>Draws the review prompt; closing it calls the action.</summary>
public interface IReviewPrompt
{
    void Show(Action onClosed);
}

/// <summary>
/// The store's review on a desktop: the flow is granted on the next frame, and launching it puts a small prompt
/// over the game that the player closes. Without a prompt (headless) the launch completes at once.
/// </summary>
public sealed class LocalStoreReview(PlatformServices services) : IStoreReview
{
    IReviewPrompt? prompt;
    bool promptChosen;

    /// <summary>The drawn prompt in a window; none in a headless run.</summary>
    public IReviewPrompt? Prompt
    {
        get
        {
            if (!promptChosen)
            {
                promptChosen = true;
                prompt ??= services.Runtime.Application.Platform == Engine.Core.RuntimePlatform.Headless ? null : new UiReviewPrompt();
            }
            return prompt;
        }
        set
        {
            prompt = value;
            promptChosen = true;
        }
    }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var operation = new ReviewOperation<ReviewInfo>();
        services.RunLater(0f, () => operation.Complete(ReviewErrorCode.NoError, new ReviewInfo(Guid.NewGuid().ToString("N"))));
        return operation;
    }

    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
    {
        var operation = new ReviewOperation<object>();
        var shown = Prompt;
        if (shown is null) operation.Complete(ReviewErrorCode.NoError);
        else shown.Show(() => operation.Complete(ReviewErrorCode.NoError));
        return operation;
    }
}
