using System.Numerics;
using Talon.Engine.Core;
using Talon.Engine.Input;
using Talon.Engine.Rendering;
using Talon.Engine.UI;

namespace Talon.Game.Scenes;

/// <summary>
/// Keeps the splash's eagle in the clear space left of the title band at any window shape: it sits in the middle of
/// that space and, where the space is narrower than on a 16:9 screen (4:3, 5:4), it moves back from the camera until
/// its wings fit with a margin. Laid out again whenever the window or the band changes, after the interface's layout
/// of the frame, so the first frame drawn is already right.
/// </summary>
public sealed class SplashLayout : Component
{
    /// <summary>The splash camera.</summary>
    public Camera camera = null!;

    /// <summary>The title band the eagle keeps clear of.</summary>
    public RectTransform band = null!;

    /// <summary>Distance from the camera along its view at which the eagle is placed on a wide screen.</summary>
    public float distance = 4.1f;

    /// <summary>Height of the eagle in the view, as a fraction of the half height (0 the middle, 1 the top).</summary>
    public float viewHeight;

    /// <summary>Width the eagle covers seen from the camera, wing tip to wing tip, in metres at the distance of its body.</summary>
    public float apparentSpan = 2.25f;

    /// <summary>Share of the space left of the band the wings may fill.</summary>
    public float fill = 0.82f;

    /// <summary>Gap kept to the window's edge and to the band, as a fraction of the window's width.</summary>
    public float margin = 0.03f;

    private Vector2 _laidOutFor;
    private float _bandLeft = float.NaN;

    /// <summary>Where the eagle's body is, from the left edge (0) to the right (1), after the last layout.</summary>
    public float ScreenX { get; private set; }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var screen = Host.GetService<InputState>()?.ScreenSize ?? new Vector2(1280f, 720f);
        var rect = band.ScreenRect;
        if (screen == _laidOutFor && rect.X == _bandLeft)
        {
            return;
        }

        _laidOutFor = screen;
        _bandLeft = rect.X;
        Place(screen, rect.Width > 0f ? rect.X / screen.X : 0.55f);
    }

    private void Place(Vector2 screen, float bandLeft)
    {
        var tanV = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var tanH = tanV * screen.X / MathF.Max(1f, screen.Y);
        var room = MathF.Max(0.05f, bandLeft - 2f * margin);
        // Back off until the wings fit in the room, never closer than on a wide screen, never out of sight.
        var d = Math.Clamp(apparentSpan / (2f * tanH * fill * room), distance, distance * 3f);
        ScreenX = margin + room * 0.5f;
        var forward = camera.Transform.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var across = (2f * ScreenX - 1f) * tanH;
        Transform.Position = camera.Transform.Position + d * (forward + right * across + up * (viewHeight * tanV));
    }
}
