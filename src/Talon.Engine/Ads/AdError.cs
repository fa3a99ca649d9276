namespace Talon.Engine.Ads;

/// <summary>An error the SDK reports for a failed load or show.</summary>
/// <param name="Code">The reason.</param>
/// <param name="Message">A developer's description.</param>
public sealed record AdError(AdErrorCode Code, string Message);
