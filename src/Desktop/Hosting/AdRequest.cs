namespace Vexo.Desktop.Hosting;

/// <summary>An ad the command line asks for (<c>--show-ad</c>), shown as soon as the network can serve it.</summary>
internal enum AdRequest
{
    Banner,
    Rectangle,
    Interstitial,
    Rewarded,
}
