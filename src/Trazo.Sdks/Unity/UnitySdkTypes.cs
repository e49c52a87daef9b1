/*
 * The error codes, completion values and callbacks through which UnityAdsSdk answers its callers;
 * UnityBanner takes plain delegates instead.
 */
namespace Trazo.Sdks.Unity;

public enum UnitySdkInitError
{
    Internal,
    InvalidArgument,
}

/// <summary>
/// Internal also covers network answers whose error code is neither a timeout nor an invalid
/// request.
/// </summary>
public enum UnitySdkLoadError
{
    NotInitialized,
    Internal,
    InvalidArgument,
    NoFill,
    Timeout,
}

public enum UnitySdkShowError
{
    NotInitialized,
    NotReady,
    VideoPlayerError,
    InvalidArgument,
    AlreadyShowing,
    Internal,
}

public enum UnitySdkCompletion
{
    Completed,
    Skipped,
    Undetermined,
}

public enum UnitySdkBannerPosition
{
    BottomCenter,
    TopCenter,
}

public interface IUnitySdkInitListener
{
    void InitializationComplete();

    void InitializationFailed(UnitySdkInitError error, string message);
}

public interface IUnitySdkLoadListener
{
    void Loaded(string placement);

    void FailedToLoad(string placement, UnitySdkLoadError error, string message);
}

/// <summary>
/// A show refused before it begins gets ShowFailed alone, with no ShowStarted or ShowCompleted.
/// </summary>
public interface IUnitySdkShowListener
{
    void ShowFailed(string placement, UnitySdkShowError error, string message);

    void ShowStarted(string placement);

    void ShowClicked(string placement);

    void ShowCompleted(string placement, UnitySdkCompletion completion);
}
