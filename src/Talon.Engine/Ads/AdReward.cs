namespace Talon.Engine.Ads;

/// <summary>The reward a rewarded ad pays.</summary>
/// <param name="Label">What is paid (the ad unit's reward name).</param>
/// <param name="Amount">How much.</param>
public sealed record AdReward(string Label, int Amount);
