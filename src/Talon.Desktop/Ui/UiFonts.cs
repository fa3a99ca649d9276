/*
 * Loads the interface's two faces and owns their glyph textures. Load passes the font files
 * through Rasterise with the characters listed by Codepoints, and records whether it made the
 * fonts itself, which decides if Dispose unloads them. Both need the graphics context, so they
 * must run while the window is open.
 */
using Raylib_cs;
using Talon.Engine.Services;

namespace Talon.Desktop.Ui;

/// <summary>The UI's fonts: Inter Regular and Bold rasterised large with mipmaps, so text is smooth from small labels to
/// titles; Raylib's built-in font when Inter cannot be read (said once in the log).</summary>
internal sealed class UiFonts : IDisposable
{
    private const int BaseSize = 96;
    private bool _loaded;

    private UiFonts(Font regular, Font bold, bool loaded)
    {
        Regular = regular;
        Bold = bold;
        _loaded = loaded;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public static UiFonts Load(DebugLog log, string? path = null)
    {
        path ??= InterFontBlob.DefaultPath;
        var files = InterFontBlob.Read(path, out var problem);
        if (files.TryGetValue("Inter-Regular.ttf", out var regular))
        {
            var codepoints = Codepoints();
            var r = Rasterise(regular, codepoints);
            // Without a bold file both properties share one font, which Dispose detects by texture
            // id so as not to unload it twice.
            var b = files.TryGetValue("Inter-Bold.ttf", out var boldBytes) ? Rasterise(boldBytes, codepoints) : r;
            return new UiFonts(r, b, loaded: true);
        }

        log.Warning($"The Inter font could not be read from '{path}' ({problem ?? "no regular face"}); using the built-in font.");
        var fallback = Raylib.GetFontDefault();
        // The built-in font belongs to Raylib; loaded: false keeps Dispose away from it.
        return new UiFonts(fallback, fallback, loaded: false);
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        if (Bold.Texture.Id != Regular.Texture.Id)
        {
            Raylib.UnloadFont(Bold);
        }

        Raylib.UnloadFont(Regular);
    }

    private static Font Rasterise(byte[] ttf, int[] codepoints)
    {
        var font = Raylib.LoadFontFromMemory(".ttf", ttf, BaseSize, codepoints, codepoints.Length);
        // Font and Texture2D are structs: the mipmap count is written to this copy, so it has to
        // be stored back into the font.
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    /// <summary>
    /// Characters missing here have no glyph in the loaded fonts, so new symbols in texts must be
    /// added.
    /// </summary>
    private static int[] Codepoints()
    {
        // Printable Latin-1 and the few typographic marks the game's texts use.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7]);
        // 0x00D7 also lies in the 160 to 255 range; Distinct drops the repeat.
        return list.Distinct().ToArray();
    }
}
