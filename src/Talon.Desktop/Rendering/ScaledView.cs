using System.Numerics;
using Raylib_cs;

namespace Talon.Desktop.Rendering;

/// <summary>
/// The 3D view drawn at a scale of the window: the scene renderer draws into the lower-left part of an off-screen
/// target the window's size, and that part is stretched over the window (bilinear) before the interface is drawn at
/// full size. The target is made once for a window size, so changing the scale costs nothing; only its part is
/// cleared and drawn. Off (a scale of 1), the view goes straight to the window and this costs nothing.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private RenderTexture2D _target;
    private int _width;
    private int _height;
    private int _viewWidth;
    private int _viewHeight;

    /// <summary>Starts the 3D view at <paramref name="scale"/> of the window, cleared to <paramref name="clear"/>;
    /// gives the view's size in pixels.</summary>
    public (int Width, int Height) Begin(int screenWidth, int screenHeight, float scale, Color clear)
    {
        Ensure(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        _viewWidth = Math.Clamp((int)MathF.Round(_width * scale), 1, _width);
        _viewHeight = Math.Clamp((int)MathF.Round(_height * scale), 1, _height);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        // Only the part in use: the viewport, the 2D projection the sky's rectangle is drawn with, and the clear.
        Rlgl.Viewport(0, 0, _viewWidth, _viewHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _viewWidth, _viewHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, _viewWidth, _viewHeight);
        Raylib.ClearBackground(clear);
        Rlgl.DisableScissorTest();
        return (_viewWidth, _viewHeight);
    }

    /// <summary>Ends the 3D view and stretches it over the window.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        // Render targets keep their first row at the bottom: the part drawn is the bottom-left one, flipped here.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _viewWidth, -_viewHeight), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <inheritdoc />
    public void Dispose() => Release();

    private void Ensure(int width, int height)
    {
        if (width == _width && height == _height)
        {
            return;
        }

        Release();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _width = width;
        _height = height;
    }

    private void Release()
    {
        if (_width > 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _width = _height = 0;
        }
    }
}
