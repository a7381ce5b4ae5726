using Mindpaw.Engine;
using Mindpaw.Engine.RaylibBackend;
using R = Raylib_cs.Raylib;

namespace Mindpaw.WindowBench;

/// <summary>
/// Text measured at a size no font is baked for must measure as the baked font will: every code point the fonts
/// hold and a few they do not (answered by '?'), at small, odd and large sizes, before and after the bake.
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
