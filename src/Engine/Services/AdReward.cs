namespace Ringfall.Engine;

/// <summary>The reward a rewarded video grants, as its ad unit is set up on the network.</summary>
public sealed record AdReward(string Label, int Amount);
