namespace Talon.Engine.Ads;

/// <summary>What the SDK says about an ad it loaded or showed.</summary>
/// <param name="AdUnitIdentifier">The ad unit the ad belongs to.</param>
/// <param name="Format">The ad's format.</param>
/// <param name="NetworkName">The network that served it.</param>
/// <param name="CreativeName">The creative shown (house ads: what it promotes).</param>
/// <param name="Revenue">Revenue of the impression, in dollars (0 for house ads).</param>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string NetworkName, string CreativeName, double Revenue);
