namespace Engine.Services;

/// <summary>Error codes of the in-app review service.</summary>
public enum ReviewErrorCode { NoError, NoPlayStore, PlayStoreNotFound, ErrorRequestingFlow, ErrorLaunchingFlow }

/// <summary>A review operation that finishes after a frame or more.</summary>
public sealed class ReviewOperation
{
    private readonly int doneAtFrame;
    internal ReviewOperation(ReviewErrorCode error, int doneAtFrame)
    {
        Error = error;
        this.doneAtFrame = doneAtFrame;
    }

    /// <summary>Why the operation failed, or NoError.</summary>
    public ReviewErrorCode Error { get; }
    /// <summary>True from the frame after the operation was made.</summary>
    public bool IsDone => !Runtime.HasCurrent || Runtime.Current.FrameCount >= doneAtFrame;
}

/// <summary>In-app review stand-in: a request and a launch, each answering on the next frame.</summary>
public sealed class ReviewService
{
    /// <summary>Error the next requests answer with (tests set it).</summary>
    public static ReviewErrorCode RequestError { get; set; }

    /// <summary>Error the next launches answer with.</summary>
    public static ReviewErrorCode LaunchError { get; set; }

    /// <summary>Review flows launched in this process.</summary>
    public static int Launches { get; private set; }

    /// <summary>Asks for a review flow; answers on the next frame with RequestError.</summary>
    public ReviewOperation RequestReviewFlow() => new(RequestError, Runtime.Current.FrameCount + 1);

    /// <summary>Launches a review flow after a request; answers on the next frame with LaunchError.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewOperation request)
    {
        Launches++;
        return new ReviewOperation(LaunchError, Runtime.Current.FrameCount + 1);
    }

    /// <summary>Clears the set errors and the launch count.</summary>
    public static void Reset()
    {
        RequestError = LaunchError = ReviewErrorCode.NoError;
        Launches = 0;
    }
}
