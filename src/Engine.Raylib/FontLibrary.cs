using System.Diagnostics;
using Raylib_cs;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>
/// The TrueType font all text is drawn with: a system sans font found through fontconfig (or a few known
/// paths), loaded with every code point of the six game languages; raylib's built-in font when none is found.
/// Fonts are baked per pixel size on first use. Text is measured at sizes it is often not drawn at (canvas units):
/// a size not baked yet is measured glyph by glyph from the file, with the numbers its baked font would give.
/// </summary>
public static unsafe class FontLibrary
{
    static string? _file;
    static bool _searched;
    static readonly Dictionary<int, Font> _bySize = new();
    static readonly Dictionary<(int size, int codepoint), (float advance, int baseSize)> _advances = new();
    static int[]? _codepoints;
    static HashSet<int>? _codepointSet;
    static Task<string?>? _search;
    static byte* _fileData;
    static int _fileBytes;
    static bool _fileRead;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public static string? FontFile
    {
        get
        {
            if (!_searched)
            {
                _file = _search is { } s ? s.GetAwaiter().GetResult() : Find();
                _search = null;
                _searched = true;
            }
            return _file;
        }
    }

    /// <summary>Starts looking for the font file (it asks fontconfig) while the window opens.</summary>
    public static void StartSearch()
    {
        if (!_searched && _search is null) _search = Task.Run(Find);
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, general punctuation and a few symbols used by the interface.</summary>
    public static int[] Codepoints => _codepoints ??= BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange([0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x2713, 0x2715, 0x21BA]);
        return list.ToArray();
    }

    static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("MINDPAW_FONT");
        if (!string.IsNullOrEmpty(env) && File.Exists(env))
        {
            if (IsReadableFont(env)) return env;
            Log.Warning($"MINDPAW_FONT names {env}, which does not read as a TrueType or OpenType font; looking for another");
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match") { ArgumentList = { "--format=%{file}", "sans-serif:lang=de" }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (path.Length > 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && IsReadableFont(path))
                    return path;
            }
        }
        catch (Exception) { }
        foreach (var f in new[]
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "C:/Windows/Fonts/segoeui.ttf",
            "C:/Windows/Fonts/arial.ttf",
            "/System/Library/Fonts/Supplemental/Arial.ttf",
        })
            if (File.Exists(f) && IsReadableFont(f)) return f;
        Log.Warning("No TrueType font found (install fonts-dejavu-core or set MINDPAW_FONT); using the built-in font");
        return null;
    }

    /// <summary>
    /// Whether the file reads as a TrueType or OpenType font (or a collection's first) whose table directory and
    /// tables lie inside the file, with the tables text needs: the rasteriser trusts what it is given, and a broken
    /// or cut-off file would take the game down.
    /// </summary>
    internal static bool IsReadableFont(string path)
    {
        try { return IsReadableFont(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    internal static bool IsReadableFont(ReadOnlySpan<byte> data)
    {
        static uint U32(ReadOnlySpan<byte> d, long at) => at >= 0 && at + 4 <= d.Length ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[(int)at..]) : 0;
        long font = 0;
        if (U32(data, 0) == 0x74746366) font = U32(data, 8) > 0 ? U32(data, 12) : -1; // "ttcf": a collection, its first font
        uint version = U32(data, font);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return false; // 1.0, "true", "OTTO"
        if (font + 12 > data.Length) return false;
        int tables = (data[(int)font + 4] << 8) | data[(int)font + 5];
        if (tables == 0 || font + 12 + 16L * tables > data.Length) return false;
        int needed = 0;
        for (int i = 0; i < tables; i++)
        {
            long entry = font + 12 + 16L * i;
            if ((long)U32(data, entry + 8) + U32(data, entry + 12) > data.Length) return false;
            needed |= U32(data, entry) switch
            {
                0x636D6170 => 1, // cmap
                0x68656164 => 2, // head
                0x68686561 => 4, // hhea
                0x686D7478 => 8, // hmtx
                _ => 0,
            };
        }
        return needed == 15;
    }

    /// <summary>The font baked at (about) this pixel size. Needs a window.</summary>
    public static Font Get(int pixelSize)
    {
        int size = Bucket(pixelSize);
        if (_bySize.TryGetValue(size, out var f)) return f;
        var file = FontFile;
        if (file is null) f = Raylib.GetFontDefault();
        else
        {
            var cps = Codepoints;
            f = Raylib.LoadFontEx(file, size, cps, cps.Length);
            if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
            else TextureCache.SetSampling(f.Texture, TextureFilter.Bilinear, TextureWrap.Repeat);
        }
        _bySize[size] = f;
        return f;
    }

    /// <summary>
    /// How far the pen moves after a code point in text of (about) this pixel size, in pixels of the returned base
    /// size: what <see cref="Raylib.GetGlyphInfo"/> gives for the font <see cref="Get"/> bakes (the glyph's width
    /// when it has no advance), without baking it when it is not baked yet. Needs a window only when it bakes.
    /// </summary>
    internal static (float advance, int baseSize) Advance(int pixelSize, int codepoint)
    {
        int size = Bucket(pixelSize);
        if (_advances.TryGetValue((size, codepoint), out var known)) return known;
        (float, int) r;
        if (!_bySize.ContainsKey(size) && AdvanceFromFile(size, codepoint) is { } fromFile) r = (fromFile, size);
        else
        {
            var font = Get(pixelSize);
            var info = Raylib.GetGlyphInfo(font, codepoint);
            r = (info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width, font.BaseSize);
        }
        _advances[(size, codepoint)] = r;
        return r;
    }

    /// <summary>One glyph read from the font file at that size, as baking it would; null without a readable file.</summary>
    static float? AdvanceFromFile(int size, int codepoint)
    {
        if (FontFile is not { } file) return null;
        if (!_fileRead)
        {
            _fileRead = true;
            int bytes;
            var name = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (byte* n = name) _fileData = Raylib.LoadFileData((sbyte*)n, &bytes);
            _fileBytes = bytes;
        }
        if (_fileData == null) return null;
        // a baked font answers a code point it was not baked with by its '?'
        _codepointSet ??= [.. Codepoints];
        int cp = _codepointSet.Contains(codepoint) ? codepoint : '?';
        var glyph = Raylib.LoadFontData(_fileData, _fileBytes, size, &cp, 1, FontType.Default);
        if (glyph == null) return null;
        float advance = glyph->AdvanceX != 0 ? glyph->AdvanceX : glyph->Image.Width;
        Raylib.UnloadFontData(glyph, 1);
        return advance;
    }

    static int Bucket(int px)
    {
        px = Math.Clamp(px, 8, 160);
        if (px <= 24) return px;
        if (px <= 48) return (px + 3) / 4 * 4;
        return (px + 7) / 8 * 8;
    }

    /// <summary>Frees the baked fonts (before the window closes).</summary>
    public static void Unload()
    {
        foreach (var f in _bySize.Values)
            if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _bySize.Clear();
        _advances.Clear();
        if (_fileData != null) Raylib.UnloadFileData(_fileData);
        _fileData = null;
        _fileRead = false;
    }
}
