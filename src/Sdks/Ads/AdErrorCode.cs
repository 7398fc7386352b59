namespace Vexo.Sdks.Ads;

/// <summary>The error codes the network sends with a failed load or a failed display.</summary>
public static class AdErrorCode
{
    /// <summary>The network had no ad for the request (the fill rate missed).</summary>
    public const int NoFill = 1;

    /// <summary>The unit id is empty.</summary>
    public const int InvalidUnitId = 2;

    /// <summary>The request came before initialisation finished.</summary>
    public const int NotInitialized = 3;

    /// <summary>The account key was missing or malformed at initialisation.</summary>
    public const int InvalidKey = 4;

    /// <summary>Show was asked with no ad loaded for the unit.</summary>
    public const int NotReady = 5;

    /// <summary>Show was asked while another full-screen ad was on screen.</summary>
    public const int AlreadyShowing = 6;

    /// <summary>A loaded ad could not be displayed (the display failure rate hit).</summary>
    public const int DisplayFailed = 7;
}
