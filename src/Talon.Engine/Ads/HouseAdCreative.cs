using Talon.Engine.UI;

namespace Talon.Engine.Ads;

/// <summary>One house ad: what it says and a picture built from UI shapes into the art area it is given.</summary>
/// <param name="Name">Short name, reported as the creative in <see cref="AdInfo"/>.</param>
/// <param name="Headline">The big line.</param>
/// <param name="Body">One or two sentences.</param>
/// <param name="CallToAction">The button's words.</param>
/// <param name="BuildArt">Builds the picture inside the rectangle it gets (null for none).</param>
/// <param name="Link">
/// Where the call to action leads: an http or https address opened in the browser, or null for the game itself,
/// when the call to action closes the advert and play goes on.
/// </param>
public sealed record HouseAdCreative(string Name, string Headline, string Body, string CallToAction, Action<RectTransform>? BuildArt, string? Link = null);
