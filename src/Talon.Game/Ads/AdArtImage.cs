using Talon.Engine.Core;
using Talon.Engine.UI;

namespace Talon.Game.Ads;

/// <summary>Shows the copy of a painted picture nearest its size on screen, so small places get a smoothly shrunk
/// copy rather than every few pixels of the large one. A picture still being painted on a worker is shown from the
/// first frame it is ready; until then the image draws nothing.</summary>
public sealed class AdArtImage : Component
{
    private Image? _image;
    private RectTransform? _rect;
    private PaintedPicture? _waitingFor;
    private Color _color = Color.White;
    private bool _toldFailure;

    /// <summary>The copies of the picture, largest first, each half the one before.</summary>
    public IReadOnlyList<UiSprite> Levels { get; set; } = [];

    /// <summary>Shows <paramref name="picture"/>: at once when it is painted, else from the frame it is.</summary>
    public void Show(PaintedPicture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _waitingFor = picture;
        if (_image != null)
        {
            _color = _image.Color;
        }

        TakeWhenReady();
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        _image = GetComponent<Image>();
        _rect = GetComponent<RectTransform>();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        TakeWhenReady();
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

    private void TakeWhenReady()
    {
        var picture = _waitingFor;
        if (picture == null || _image == null)
        {
            return;
        }

        if (picture.IsReady)
        {
            _waitingFor = null;
            Levels = picture.Copies;
            _image.Sprite = Levels.Count > 0 ? Levels[0] : null;
            _image.Color = _color;
            return;
        }

        // Nothing is drawn until the picture is there: a sprite image without one would draw a plain box.
        _image.Color = _color.WithAlpha(0f);
        if (picture.Failed && !_toldFailure)
        {
            _toldFailure = true;
            Log.Error($"House ads: the picture '{picture.Name}' could not be painted; its ad shows without it.");
        }
    }
}
