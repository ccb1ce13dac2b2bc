namespace Glimfold;

/// <summary>What the ad provider says about a granted reward (the game does not read it).</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);
