namespace Vexo.Sdks.Ads;

public enum BannerFormat
{
    /// <summary>A strip across the screen.</summary>
    Banner,

    /// <summary>A medium rectangle, a box of about 300 x 250.</summary>
    Rectangle,
}
