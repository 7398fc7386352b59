namespace Vexo.Sdks.Ads;

/// <summary>A failed load or display of the unit <paramref name="UnitId"/>, with one of the <see cref="AdErrorCode"/> values.</summary>
public readonly record struct AdFailure(string UnitId, int ErrorCode);

/// <summary>What a rewarded ad grants: a label ("coins") and an amount.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>A reward granted by the rewarded ad of <paramref name="UnitId"/>.</summary>
public readonly record struct AdRewardGrant(string UnitId, AdReward Reward);

/// <summary>What the network reports when initialisation has finished.</summary>
public readonly record struct MediationConfiguration(bool IsKeyAccepted);
