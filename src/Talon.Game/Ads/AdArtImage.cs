using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>Shows the copy of a painted picture nearest its size on screen, so small places get a smoothly shrunk
/// copy rather than every few pixels of the large one.</summary>
public sealed class AdArtImage : Component
{
    private Image? _image;
    private RectTransform? _rect;

    /// <summary>The copies of the picture, largest first, each half the one before.</summary>
    public IReadOnlyList<UiSprite> Levels { get; set; } = [];

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        _rect = GetComponent<RectTransform>();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_image == null || _rect == null || Levels.Count == 0)
        {
            return;
        }

        var width = _rect.ScreenRect.Width;
        var pick = Levels[0];
        for (var i = 1; i < Levels.Count && Levels[i].Width >= width; i++)
        {
            pick = Levels[i];
        }

        _image.Sprite = pick;
    }
}
