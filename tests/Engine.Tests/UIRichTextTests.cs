/*
 * Checks rich text from tag parsing, through line layout, to the Text component that uses both.
 * Parsing gives one element per character or sprite, and each element carries its own style;
 * TextLayout.Build then places the elements with the font metrics passed to it. The parser cases
 * mostly go through Show, which flattens the elements to a string. The layout cases compare pixel
 * sizes worked out by hand from the character widths of HeadlessFontMetrics.
 */
using System.Numerics;
using Mindpaw.Engine;
using Mindpaw.Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UIRichTextTests : EngineTest
{
    /// <summary>
    /// One sheet is shared by the tests of this class, so they must only read it. With two glyphs,
    /// sprite indexes 0 and 1 exist and 7 does not.
    /// </summary>
    static readonly GlyphSheet Sheet = MakeSheet();

    static GlyphSheet MakeSheet()
    {
        var s = DataAsset.Create<GlyphSheet>();
        s.name = "Pad";
        s.texture = new Texture2D(64, 32);
        // The second glyph is 64 by 32, so drawn 20 px high it comes out 40 px wide; the layout
        // test relies on that shape.
        s.glyphs = [new() { name = "A", rect = new Rect(0, 0, 32, 32) }, new() { name = "Wide", rect = new Rect(32, 0, 64, 32) }];
        return s;
    }

    /// <summary>The parse as text: characters as themselves, glyphs as [index], styles as markers where they change.</summary>
    static string Show(string text)
    {
        var sb = new System.Text.StringBuilder();
        RichText.Element? prev = null;
        foreach (var e in RichText.Parse(text, 20f, true, Sheet))
        {
            // There is no previous element for the first one, so a style in force from the start
            // leaves no marker: bold text open from the first character shows without any bar.
            if (prev is { } p && (p.color != e.color || p.bold != e.bold || p.size != e.size || p.alpha != e.alpha))
                sb.Append('|');
            if (e.isGlyph) sb.Append('[').Append(e.glyph).Append(']');
            else sb.Append(char.ConvertFromUtf32(e.codepoint));
            prev = e;
        }
        return sb.ToString();
    }

    /// <summary>
    /// A tag disappears only if it is known, its value can be read and, for a closing tag,
    /// something is open; otherwise it stays in the text letter for letter. In the doubled bracket
    /// case the first bracket is plain text, the b tag turns bold on and the last bracket is bold,
    /// which puts one marker between them.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>b</b>c", "a|b|c")]
    [InlineData("<color=#FF0000>red</color> <color=\"blue\">x", "red| |x")]
    [InlineData("<size=40>big</size>small", "big|small")]
    [InlineData("Press <sprite=1/> or <sprite name=\"A\"> or <sprite index=0>", "Press [1] or [0] or [0]")]
    [InlineData("<i>unknown</i> tags", "<i>unknown</i> tags")]
    [InlineData("closing </b> with nothing open", "closing </b> with nothing open")]
    [InlineData("</color></size></alpha>", "</color></size></alpha>")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<color=#12>bad colour</color>", "<color=#12>bad colour</color>")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<sprite=7/> is not in the sheet", "<sprite=7/> is not in the sheet")]
    [InlineData("<b unclosed", "<b unclosed")]
    [InlineData("<<b>>", "<|>")]
    [InlineData("<b>open to the end", "open to the end")]
    [InlineData("a\r\nb", "a\nb")]
    public void ParsesTagsAndKeepsAnythingElseAsText(string text, string expected) => Assert.Equal(expected, Show(text));

    [Fact]
    public void StylesNestAndUnwind()
    {
        // Tags yield no elements, so indexes 0 to 3 are a, b, c and d. The size of a is 50% of 20,
        // which is 10; at c the size is back to 20 while the green around it still holds.
        var e = RichText.Parse("<color=#00FF00><size=50%>a<b><alpha=#80>b</b></size>c</color>d", 20f);
        Assert.Equal(new Color(0, 1, 0), e[0].color);
        Assert.Equal(10f, e[0].size);
        Assert.True(e[1].bold);
        Assert.Equal(0x80 / 255f, e[1].alpha, 4);
        Assert.Equal((20f, false, new Color(0, 1, 0)), (e[2].size, e[2].bold, e[2].color!.Value));
        Assert.Null(e[3].color);
        Assert.Equal(0x80 / 255f, e[3].alpha, 4); // alpha holds until changed
        Assert.DoesNotContain(RichText.Parse("<b>x</b>", 20f, rich: false), x => x.bold);
    }

    [Fact]
    public void LayoutWrapsAtSpacesAndMeasuresPreferredSize()
    {
        var m = new HeadlessFontMetrics(); // 10 px per character at size 20, lines 24 px apart
        var words = RichText.Parse("one two three", 20f);
        var wrapped = TextLayout.Build(words, 20f, null, 85f, 85f, TextAlignment.TopLeft, m);
        Assert.Equal(2, wrapped.lineCount); // "one two" (70 px) fits, "three" moves down
        // The space at the break is not measured: with it the first line would be 80 px, not 70.
        // The height is two lines of 24.
        Assert.Equal(new Vector2(70, 48), wrapped.size);
        // A width of 0 turns wrapping off, so the 13 characters stay on one line of 130 px.
        var unwrapped = TextLayout.Build(words, 20f, null, 0f, 0f, TextAlignment.TopLeft, m);
        Assert.Equal(new Vector2(130, 24), unwrapped.size);

        // Three characters fit in 35 px, so ten split as 3, 3, 3 and 1.
        var word = TextLayout.Build(RichText.Parse("abcdefghij", 20f), 20f, null, 35f, 35f, TextAlignment.TopLeft, m);
        Assert.Equal(4, word.lineCount); // a word longer than the width breaks inside

        // The line break gets no glyph of its own, so glyph 2 is the first letter of the second
        // line.
        var centred = TextLayout.Build(RichText.Parse("ab\nabcd", 20f), 20f, null, 0f, 100f, TextAlignment.Center, m);
        Assert.Equal(40f, centred.glyphs[0].box.x); // (100 - 20) / 2
        Assert.Equal(30f, centred.glyphs[2].box.x); // (100 - 40) / 2

        var glyphs = TextLayout.Build(RichText.Parse("<sprite=1/>a", 20f, true, Sheet), 20f, Sheet, 0f, 0f, TextAlignment.TopLeft, m);
        Assert.Equal(new Vector2(40, 20), glyphs.glyphs[0].box.size); // twice as wide as tall, font-size tall
        Assert.Equal(50f, glyphs.size.X);
    }

    [Fact]
    public void TextComponentMeasuresWithItsRectangle()
    {
        var go = new GameObject("Label");
        var text = go.AddComponent<Text>();
        text.fontSize = 20;
        text.rectTransform.sizeDelta = new Vector2(85, 30);
        text.text = "one two three";
        // The preferred width ignores the 85 px rectangle and measures one unbroken line, while
        // the preferred height wraps at those 85 px and so counts two lines.
        Assert.Equal(130f, text.preferredWidth);
        Assert.Equal(48f, text.preferredHeight);
        text.enableWordWrapping = false;
        Assert.Equal(24f, text.preferredHeight);
        text.enableWordWrapping = true;
        Assert.Equal(new Vector2(70, 48), text.GetPreferredValues("one two three", 85f, 0f));
        text.text = "<b>bold</b>";
        Assert.Equal(44f, text.preferredWidth); // bold is wider in the headless metrics; the tags take no room
    }
}
