namespace Vexo.Sdks.Ads;

/// <summary>One banner or rectangle the game created: where it sits, whether it is shown and whether the network filled it.</summary>
public sealed class BannerAd
{
    internal BannerAd(BannerFormat format, string unitId, AdPosition position)
    {
        Format = format;
        UnitId = unitId;
        Position = position;
    }

    public BannerFormat Format { get; }

    public string UnitId { get; }

    public AdPosition Position { get; internal set; }

    /// <summary>Shown by the game (it may still be empty while unfilled).</summary>
    public bool IsShown { get; internal set; }

    /// <summary>The network has an ad in it.</summary>
    public bool IsFilled { get; internal set; }

    /// <summary>What a player sees: shown and filled.</summary>
    public bool IsVisible => IsShown && IsFilled;

    /// <summary>Bumped on every fresh request, so an answer to an older request is ignored.</summary>
    internal int Request { get; set; }
}
