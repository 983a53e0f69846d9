using Raylib_cs;
using Relay.Platform;

namespace Relay.Window;

/// <summary>
/// The game's font rasterised at a few sizes (each text picks the nearest larger one and scales down a
/// little), so text stays crisp from small captions to big headings. Falls back to the built-in font
/// when the file is missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string FileName = "Comfortaa-Bold.ttf";

    private static readonly int[] Sizes = { 20, 40, 80, 160 };

    private readonly Font[] _fonts;
    private readonly bool _loaded;

    public FontSet(Log log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);
        _fonts = new Font[Sizes.Length];
        if (!File.Exists(path))
        {
            log.Error($"Font '{path}' is missing; text uses the built-in font.");
            for (var i = 0; i < _fonts.Length; i++)
            {
                _fonts[i] = Raylib.GetFontDefault();
            }

            return;
        }

        // Latin-1 covers the game's texts and numbers and keeps the atlases small.
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        // A few accented capitals overhang the nominal size, which the loader reports for each atlas.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        for (var i = 0; i < Sizes.Length; i++)
        {
            _fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        _loaded = true;
    }

    /// <summary>Gap between letters as a fraction of the size.</summary>
    public const float Spacing = 0.02f;

    /// <summary>The largest rasterised size (best for measuring).</summary>
    public Font Largest => _fonts[^1];

    /// <summary>The font to draw text <paramref name="pixelSize"/> pixels high.</summary>
    public Font For(float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize * 0.9f)
            {
                return _fonts[i];
            }
        }

        return _fonts[^1];
    }

    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        foreach (var f in _fonts)
        {
            Raylib.UnloadFont(f);
        }
    }
}
