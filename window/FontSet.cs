using Raylib_cs;
using Relay.Platform.Logging;

namespace Relay.Window;

/// <summary>
/// The game's font rasterised at a few sizes (each text picks the nearest larger one and scales down a
/// little), so text stays crisp from small captions to big headings. Falls back to the built-in font
/// when the file is missing.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string FileName = "Comfortaa-Bold.ttf";

    private static readonly int[] Sizes = { 20, 40, 80, 160 };

    private static Task<Atlas[]?>? s_ahead;

    private readonly Font[] _fonts;
    private readonly bool _loaded;

    public FontSet(Log log)
    {
        var path = FilePath;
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

        var ahead = s_ahead?.GetAwaiter().GetResult();
        s_ahead = null;
        if (ahead != null)
        {
            for (var i = 0; i < Sizes.Length; i++)
            {
                _fonts[i] = ahead[i].Upload();
            }
        }
        else
        {
            // A few accented capitals overhang the nominal size, which the loader reports for each atlas.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var codepoints = Codepoints();
            for (var i = 0; i < Sizes.Length; i++)
            {
                _fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        foreach (var font in _fonts)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        _loaded = true;
    }

    private static string FilePath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", FileName);

    /// <summary>
    /// Rasterises the atlases on another thread (it needs no window), so opening the window only uploads them:
    /// a good part of the start otherwise spent on the main thread. The next font set made takes them.
    /// </summary>
    public static void PrepareAhead()
    {
        if (s_ahead == null && File.Exists(FilePath))
        {
            // The overhang reports (see below) are not news; opening the window sets the level it keeps.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            s_ahead = Task.Run(Rasterise);
        }
    }

    private static Atlas[]? Rasterise()
    {
        var data = File.ReadAllBytes(FilePath);
        var codepoints = Codepoints();
        var atlases = new Atlas[Sizes.Length];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var atlas = Atlas.Make(data, Sizes[i], codepoints);
            if (atlas == null)
            {
                for (var j = 0; j < i; j++)
                {
                    atlases[j].Free();
                }

                return null;
            }

            atlases[i] = atlas;
        }

        return atlases;
    }

    // Latin-1 covers the game's texts and numbers and keeps the atlases small.
    private static int[] Codepoints()
    {
        var codepoints = new int[224];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        return codepoints;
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

    /// <summary>One size's glyphs and atlas picture, made in memory the way the library's own font loader makes them.</summary>
    private sealed class Atlas
    {
        // The library's own padding around each glyph of an atlas.
        private const int Padding = 4;

        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Raylib_cs.Image _image;
        private int _size;
        private int _count;

        public static Atlas? Make(byte[] data, int size, int[] codepoints)
        {
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    return null;
                }

                Rectangle* recs = null;
                var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
                return new Atlas { _glyphs = glyphs, _recs = recs, _image = image, _size = size, _count = codepoints.Length };
            }
        }

        /// <summary>The font, its picture uploaded (needs the window); the font then owns the glyphs.</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(_image),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            Raylib.UnloadImage(_image);
            return font;
        }

        public void Free()
        {
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_image);
        }
    }
}
