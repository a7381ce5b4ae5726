using Mindpaw.Engine;
using Mindpaw.Engine.RaylibBackend;
using R = Raylib_cs.Raylib;

namespace Mindpaw.WindowBench;

/// <summary>
/// Text measured at a size no font is baked for must measure as the baked font will: every code point the fonts
/// hold and a few they do not (answered by '?'), at small, odd and large sizes, before and after the bake. Font
/// files that would crash the rasteriser (not a font, cut off, tables past the end) are refused; the found one is not.
/// </summary>
internal static class FontCheck
{
    static readonly int[] Sizes = [8, 13, 24, 30, 44, 64, 96, 160];
    static readonly int[] Outside = [0x10, 0x7F, 0x9F, 0x0400, 0x4E00, 0x1F600];

    public static int Run()
    {
        if (FontLibrary.FontFile is null)
        {
            Console.WriteLine("font check FAILED: no font file to check (install fonts-dejavu-core)");
            return 1;
        }
        int wrong = 0, checkedCount = 0;
        var good = File.ReadAllBytes(FontLibrary.FontFile);
        var rng = new Random(7);
        var noise = new byte[4096];
        rng.NextBytes(noise);
        byte[] ttcfPastEnd = [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0x10, 0, 0];
        var tableBeyond = (byte[])good.Clone();
        tableBeyond[12 + 12] = 0x7F; // the first table's length reaches far past the end
        foreach (var (name, bytes, readable) in new (string, byte[], bool)[]
        {
            ("the font found", good, true),
            ("nothing", [], false),
            ("noise", noise, false),
            ("noise after a font's tag", [0, 1, 0, 0, .. noise], false),
            ("the font cut after its header", good[..12], false),
            ("the font cut in its first tenth", good[..(good.Length / 10)], false),
            ("a collection whose font lies past the end", ttcfPastEnd, false),
            ("a table longer than the file", tableBeyond, false),
        })
        {
            checkedCount++;
            if (FontLibrary.IsReadableFont(bytes) == readable) continue;
            wrong++;
            Console.WriteLine($"font file check: {name} was {(readable ? "refused" : "taken")}");
        }
        int code = WindowHost.Run(new WindowOptions
        {
            Frames = 1,
            Boot = () =>
            {
                var codepoints = FontLibrary.Codepoints.Concat(Outside).ToArray();
                foreach (int size in Sizes)
                {
                    var before = codepoints.Select(cp => FontLibrary.Advance(size, cp)).ToArray();
                    var font = FontLibrary.Get(size);
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        var info = R.GetGlyphInfo(font, codepoints[i]);
                        float baked = info.AdvanceX != 0 ? info.AdvanceX : R.GetGlyphAtlasRec(font, codepoints[i]).Width;
                        checkedCount++;
                        if (before[i] == (baked, font.BaseSize)) continue;
                        if (++wrong <= 10) Console.WriteLine($"size {size}, U+{codepoints[i]:X4}: measured {before[i]}, baked ({baked}, {font.BaseSize})");
                    }
                }
            },
        });
        Console.WriteLine(wrong == 0 && checkedCount > 0 ? $"font check passed ({checkedCount} glyph sizes)" : $"font check FAILED ({wrong} of {checkedCount} differ)");
        return code != 0 ? code : wrong == 0 && checkedCount > 0 ? 0 : 1;
    }
}
