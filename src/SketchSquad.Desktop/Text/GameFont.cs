using System.Numerics;
using System.Text;
using Raylib_cs;
using SketchSquad.Runtime.Diagnostics;

namespace SketchSquad.Desktop.Text;

/// <summary>The shipped TrueType font, rasterised for the window's size. Needs an open window.</summary>
sealed unsafe class GameFont : IDisposable
{
    public const string RelativePath = "Assets/Fonts/DejaVuSans-Bold.ttf";

    readonly string _path;
    readonly int[] _codepoints = FontCodepoints.Create();
    byte[] _utf8 = new byte[256];
    Font _font;
    bool _loaded;

    public GameFont(string path, int windowHeight)
    {
        _path = path;
        if (!File.Exists(path)) Log.Warning($"the font {path} is missing; texts use the built-in bitmap font");
        Load(FontSizing.AtlasSize(windowHeight));
    }

    public int AtlasSize { get; private set; }

    public void FitWindow(int windowHeight)
    {
        if (FontSizing.NeedsRebuild(AtlasSize, windowHeight)) Load(FontSizing.AtlasSize(windowHeight));
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* bytes = Encode(text)) return Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, Spacing(size));
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color colour)
    {
        fixed (byte* bytes = Encode(text)) Raylib.DrawTextEx(_font, (sbyte*)bytes, topLeft, size, Spacing(size), colour);
    }

    static float Spacing(float size) => size * 0.02f;

    // Encodes into a reused, zero-terminated buffer: the text calls take C strings.
    byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    void Load(int atlasSize)
    {
        Unload();
        AtlasSize = atlasSize;
        if (File.Exists(_path))
        {
            _font = Raylib.LoadFontEx(_path, atlasSize, _codepoints, _codepoints.Length);
            _loaded = _font.Texture.Id != 0 && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        }
        if (!_loaded)
        {
            _font = Raylib.GetFontDefault();
            return;
        }
        // Texts are drawn smaller than the atlas too; without mipmaps small glyphs alias (the dots of ÷ vanish).
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    void Unload()
    {
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
