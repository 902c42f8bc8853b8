namespace Sdk.Ads;

/// <summary>A failure that the mediation reports (initialisation, load or display): a code of <see cref="AdErrorCodes"/> and a message.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"code: {Code}, message: {Message}";
}

/// <summary>The codes of <see cref="AdError"/>.</summary>
public static class AdErrorCodes
{
    /// <summary>Initialisation failed (the service refused or could not be reached).</summary>
    public const int InitFailed = 100;

    /// <summary>The app key is empty or not made of letters and digits.</summary>
    public const int InvalidAppKey = 101;

    /// <summary>The call needs a successful initialisation first.</summary>
    public const int NotInitialized = 102;

    /// <summary>No ad network had an ad to give.</summary>
    public const int NoFill = 200;

    /// <summary>A load of this ad object is still running.</summary>
    public const int LoadInProgress = 201;

    /// <summary>This ad object is on screen and cannot load meanwhile.</summary>
    public const int AdShowing = 202;

    /// <summary>Show was called with no loaded ad.</summary>
    public const int NotReady = 300;

    /// <summary>The loaded ad could not be put on screen.</summary>
    public const int DisplayFailed = 301;

    /// <summary>Another ad is on screen.</summary>
    public const int AnotherAdShowing = 302;
}
