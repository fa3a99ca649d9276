using System.Numerics;
using Raylib_cs;
using Talon.Engine.Rendering;

namespace Talon.Desktop.Rendering;

/// <summary>
/// Photo mode's pass: while it is on, the scene renderer draws the 3D picture into an off-screen target (at twice the
/// window's size where that fits, so edges come out smooth), which is then filtered down to a second target at the
/// window's size. That one goes to the screen under the interface, and a photo asked for is read back from it, so
/// the file has the filter and none of the interface. Off, it costs nothing.
/// </summary>
internal sealed unsafe class PhotoPass : IPhotoCapture, IDisposable
{
    private const int MaxTargetSide = 4096;

    private RenderTexture2D _scene;
    private RenderTexture2D _final;
    private int _width;
    private int _height;
    private int _sceneWidth;
    private int _sceneHeight;
    private Shader _shader;
    private int _filterAt;
    private int _sizeAt;
    private bool _loaded;
    private PhotoShot? _pending;
    private float? _heldTime;

    /// <inheritdoc />
    public bool Enabled { get; set; }

    /// <inheritdoc />
    public PhotoFilter Filter { get; set; }

    /// <summary>True when this frame's picture goes through the pass.</summary>
    public bool Active => Enabled || _pending != null;

    /// <inheritdoc />
    public PhotoShot Shoot(string path)
    {
        var shot = new PhotoShot(path);
        _pending?.Fail("a newer photo replaced it");
        _pending = shot;
        return shot;
    }

    /// <summary>The time the shaders animate by: held still while the pass is on, so water and leaves freeze with the
    /// game, and <paramref name="now"/> otherwise.</summary>
    public float ShaderTime(float now)
    {
        if (!Active)
        {
            _heldTime = null;
            return now;
        }

        _heldTime ??= now;
        return _heldTime.Value;
    }

    /// <summary>Starts the 3D picture in the off-screen target, cleared to <paramref name="clear"/>; gives the target's size.</summary>
    public (int Width, int Height) Begin(int screenWidth, int screenHeight, Color clear)
    {
        Ensure(screenWidth, screenHeight);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(clear);
        return (_sceneWidth, _sceneHeight);
    }

    /// <summary>Ends the 3D picture: filters it, writes a photo if one was asked for, and draws it to the screen.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_final);
        var filter = (int)Filter;
        var size = new Vector2(_width, _height);
        Raylib.SetShaderValue(_shader, _filterAt, &filter, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _sizeAt, &size, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(_scene.Texture, new Rectangle(0, 0, _sceneWidth, -_sceneHeight), new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        if (_pending is { } shot)
        {
            _pending = null;
            Write(shot);
        }

        Raylib.DrawTexturePro(_final.Texture, new Rectangle(0, 0, _width, -_height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _pending?.Fail("the window closed");
        _pending = null;
        Release();
        if (_loaded)
        {
            Raylib.UnloadShader(_shader);
            _loaded = false;
        }
    }

    private void Write(PhotoShot shot)
    {
        var image = Raylib.LoadImageFromTexture(_final.Texture);
        try
        {
            // Render targets are stored bottom row first.
            Raylib.ImageFlipVertical(&image);
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
            if (Raylib.ExportImage(image, shot.Path))
            {
                shot.Complete();
            }
            else
            {
                shot.Fail("the file could not be written");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void Ensure(int width, int height)
    {
        if (!_loaded)
        {
            _shader = Raylib.LoadShaderFromMemory(ShaderSources.PhotoVertex, ShaderSources.PhotoFragment);
            _filterAt = Raylib.GetShaderLocation(_shader, "filterKind");
            _sizeAt = Raylib.GetShaderLocation(_shader, "targetSize");
            _loaded = true;
        }

        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _width && height == _height)
        {
            return;
        }

        Release();
        var factor = Math.Max(width, height) * 2 <= MaxTargetSide ? 2 : 1;
        _width = width;
        _height = height;
        _sceneWidth = width * factor;
        _sceneHeight = height * factor;
        _scene = Raylib.LoadRenderTexture(_sceneWidth, _sceneHeight);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        _final = Raylib.LoadRenderTexture(_width, _height);
    }

    private void Release()
    {
        if (_width > 0)
        {
            Raylib.UnloadRenderTexture(_scene);
            Raylib.UnloadRenderTexture(_final);
            _width = _height = 0;
        }
    }
}
