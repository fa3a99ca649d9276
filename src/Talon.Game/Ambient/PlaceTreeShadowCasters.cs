namespace Talon.Game.Ambient;

/// <summary>A placeholder the tree tools refer to; it carries no behaviour.</summary>
public class PlaceTreeShadowCasters
{
}
