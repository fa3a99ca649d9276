namespace Talon.Engine.Ads;

/// <summary>What the SDK reports when its initialisation is complete.</summary>
/// <param name="IsSuccessfullyInitialized">True when ads can load.</param>
/// <param name="NetworkName">The network serving the ads.</param>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string NetworkName);
