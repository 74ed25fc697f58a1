/*
 * Tests the text side of the UI: font faces and the choice of a face per character, line layout,
 * rich text tags and plural forms. The tests that read real fonts need two installed font files
 * and return early without them. The layout tests use UiFont.Fallback, whose fixed character
 * widths let the expected lines be worked out by hand. Two rules about cost are checked as well: a
 * face given as a source is read only when a character needs it, and laying out the same text
 * again into a kept result allocates nothing.
 */
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Text;

public sealed class TextTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Wqy = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    [Fact]
    public void System_fonts_report_their_coverage_and_a_collection_face_is_read_without_graphics()
    {
        if (!File.Exists(DejaVu) || !File.Exists(Wqy)) return; // the font packages are not installed here
        var latin = FontFace.Load(DejaVu);
        Assert.True(latin.HasGlyph('A') && latin.HasGlyph('Ж') && latin.HasGlyph('é'));
        // The Latin face has to lack this character, or the font tests here could not show a
        // character moving on to the second face.
        Assert.False(latin.HasGlyph('中'));
        Assert.True(latin.Advance('W', 40) > latin.Advance('i', 40));
        var cjk = FontFace.Load(Wqy);
        Assert.True(cjk.HasGlyph('中') && cjk.HasGlyph('日') && cjk.HasGlyph('ひ') && cjk.HasGlyph('한'));
        // The extracted face is a plain TrueType file: it starts with a version tag, not "ttcf".
        Assert.NotEqual((byte)'t', cjk.TtfBytes[0]);
        // The order counts: faces are asked from first to last, so the Latin one serves the
        // characters it has and the CJK one only what is left.
        var font = new UiFont("test", new[] { latin, cjk });
        Assert.Same(cjk, font.FaceFor('한'));
        Assert.Same(latin, font.FaceFor('Ж'));
        Assert.All("Hello Привет 你好 こんにちは 안녕하세요".EnumerateRunes().Where(r => r.Value != ' '), r => Assert.True(font.Covers(r.Value)));
    }

    [Fact]
    public void A_last_face_given_as_a_source_is_read_once_at_the_first_character_the_others_lack()
    {
        if (!File.Exists(DejaVu) || !File.Exists(Wqy)) return; // the font packages are not installed here
        var latin = FontFace.Load(DejaVu);
        var reads = 0;
        FontFace? cjk = null;
        // The source counts its calls and keeps the face it returns, so the test can check both
        // how often it was read and that the font uses that very object.
        var font = new UiFont("test", new[] { latin }, lastFace: () => { reads++; return cjk = FontFace.Load(Wqy); });
        // No bold faces were given, so a request for bold is served by the regular face.
        Assert.Same(latin, font.FaceFor('Ж', isBold: true));
        Assert.True(font.Covers('A'));
        Assert.Equal(0, reads);
        // A character no given face has: the source is read, its face draws it in both sets and is listed last.
        var han = font.FaceFor('中');
        Assert.NotNull(cjk);
        Assert.Same(cjk, han);
        Assert.Same(cjk, font.FaceFor('한', isBold: true));
        Assert.True(font.Covers('日'));
        Assert.Equal([latin, cjk], font.Faces);
        // Three different CJK characters were looked up, one of them in bold, yet the source ran
        // only for the first.
        Assert.Equal(1, reads);

        // A source that gives nothing is asked once; a character nobody has falls to the first face.
        var nothing = 0;
        var bare = new UiFont("bare", new[] { latin }, lastFace: () => { nothing++; return null; });
        // FaceFor still returns a face when none has the character, so Covers is the way to find
        // out that it cannot be drawn.
        Assert.Same(latin, bare.FaceFor('中'));
        Assert.False(bare.Covers('中'));
        // FaceFor and Covers both needed the source, so the empty answer was remembered and not
        // asked for again.
        Assert.Equal(1, nothing);
    }

    [Fact]
    public void The_default_font_reads_its_cjk_face_only_for_text_that_needs_it()
    {
        if (!File.Exists(DejaVu) || !File.Exists(Wqy)) return;
        var lib = new FontLibrary();
        // Has to come before the Covers call below, since asking for a Chinese character is what
        // adds the second face.
        Assert.Single(lib.Default.Faces);
        Assert.Equal(DejaVu, lib.Settings.Sans);
        Assert.True(lib.Default.Covers('中'));
        Assert.Equal(2, lib.Default.Faces.Count);
        // With no Latin face the CJK one is the font, read at once.
        var cjkOnly = new FontLibrary(new FontSettings { Sans = "/nonexistent.ttf", SansBold = "" });
        // IsFallback is false because a real face was found, even though the Latin one is missing.
        // The CJK face covers 'A' as well.
        Assert.False(cjkOnly.Default.IsFallback);
        Assert.True(cjkOnly.Default.Covers('A') && cjkOnly.Default.Covers('中'));
    }

    [Fact]
    public void A_broken_font_file_is_an_error_naming_it_and_the_library_falls_back()
    {
        Assert.Throws<InvalidDataException>(() => FontFace.Parse("junk.ttf", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }));
        // None of the three paths gives a face. The library then still offers a default font and
        // marks it as the fallback.
        var lib = new FontLibrary(new FontSettings { Sans = "/nonexistent.ttf", SansBold = "", Cjk = "" });
        Assert.True(lib.Default.IsFallback);
    }

    /// <summary>
    /// "aaaa bbbb" is 9 x 10 = 90 and fits into 100, while " cc" would make it 120. At width 70,
    /// "bbbb cc" is exactly 70 and still fits, so the limit is inclusive. A word wider than the box
    /// is cut, here after 5 x 10 = 50, and three Chinese characters fill 60.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        // Fallback metrics: Latin characters are half the size wide (10 at size 20), East Asian ones the full size.
        { "aaaa bbbb cc", 100, new[] { "aaaa bbbb", "cc" } },
        { "aaaa bbbb cc", 70, new[] { "aaaa", "bbbb cc" } },
        { "abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" } },
        { "你好世界再见", 60, new[] { "你好世", "界再见" } },
        { "one\ntwo", 1000, new[] { "one", "two" } },
    };

    [Theory, MemberData(nameof(Wraps))]
    public void Lines_break_at_spaces_and_anywhere_between_east_asian_characters(string text, float width, string[] lines)
    {
        var result = TextLayout.Layout(new[] { new TextRun(text, 20, Color.White) }, UiFont.Fallback, new TextLayoutSettings { Width = width });
        Assert.Equal(lines, result.Lines);
        // Each line is 24 high at size 20, so three lines give 72.
        Assert.Equal(lines.Length * 24, result.PreferredHeight, 3);
    }

    [Fact]
    public void A_kept_result_laid_out_again_matches_a_fresh_layout_and_the_second_layout_makes_no_garbage()
    {
        // A cut, a wrapped and a one-line text in turn into one result: nothing of the one before may stay.
        var cases = new (string Text, TextLayoutSettings Settings)[]
        {
            ("aaaa bbbb cccc dddd", new TextLayoutSettings { Width = 100, Height = 30, Overflow = TextOverflow.Ellipsis }),
            ("aaaa bbbb cc\nend", new TextLayoutSettings { Width = 70 }),
            ("12:34", new TextLayoutSettings { Alignment = TextAlignment.MiddleCenter }),
        };
        var kept = new TextLayoutResult();
        // The order matters. The first case leaves Truncated set, the second must clear it and
        // fills three lines, and the third needs just one, so old flags, lines or glyphs would
        // show up in the comparison.
        foreach (var (text, settings) in cases)
        {
            var runs = new[] { new TextRun(text, 20, Color.White) };
            var fresh = TextLayout.Layout(runs, UiFont.Fallback, settings);
            // The kept object is refilled and handed back; no new result is created.
            Assert.Same(kept, TextLayout.Layout(runs, UiFont.Fallback, settings, kept));
            Assert.Equal(fresh.Glyphs, kept.Glyphs);
            Assert.Equal(fresh.Lines, kept.Lines);
            Assert.Equal((fresh.Truncated, fresh.CutWord, fresh.PreferredWidth, fresh.PreferredHeight),
                (kept.Truncated, kept.CutWord, kept.PreferredWidth, kept.PreferredHeight));
        }
        // Warm: the same text again into the kept result (what a label whose text ticks each second does).
        var again = new[] { new TextRun(cases[1].Text, 20, Color.White) };
        // Run once unmeasured, so that buffers can grow to what this text needs. The runs array is
        // also built before the counter is read, which leaves only the layout itself to be
        // measured.
        TextLayout.Layout(again, UiFont.Fallback, cases[1].Settings, kept);
        var before = GC.GetAllocatedBytesForCurrentThread();
        TextLayout.Layout(again, UiFont.Fallback, cases[1].Settings, kept);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Cut_text_ends_with_an_ellipsis_inside_the_box()
    {
        // A height of 30 holds one line of 24 but not two, so the text must be cut. The three dots
        // take 30 of the 100, which leaves room for at most seven characters before them.
        var result = TextLayout.Layout(new[] { new TextRun("aaaa bbbb cccc dddd", 20, Color.White) }, UiFont.Fallback,
            new TextLayoutSettings { Width = 100, Height = 30, Overflow = TextOverflow.Ellipsis });
        Assert.True(result.Truncated);
        Assert.Single(result.Lines);
        Assert.EndsWith("...", result.Lines[0]);
        Assert.True(result.Glyphs.Max(g => g.TopLeft.X) < 100);
    }

    [Fact]
    public void Rich_text_reads_colour_bold_size_material_and_sprite_tags_and_shows_unknown_tags()
    {
        var star = new Sprite("star", new UiTexture("t", 2, 2));
        // The lookups turn a sprite name into a sprite and a material name into a colour, and
        // answer null for names they do not know.
        var runs = RichText.Parse("a<color=#FF0000>b<b>c</b></color><size=60>d</size><sprite name=\"star\"><material=gold>e</material><i>f",
            40, Color.White, n => n == "star" ? star : null, null, n => n == "gold" ? Color.Yellow : null);
        // A sprite becomes a run of its own with empty text, and the unknown tag <i> stays visible
        // as part of the last run.
        Assert.Equal(new[] { "a", "b", "c", "d", "", "e", "<i>f" }, runs.Select(r => r.Text));
        Assert.Equal(Color.Red, runs[1].Color);
        // The bold tag is nested in the colour tag, so its run keeps the outer red.
        Assert.True(runs[2].Bold && runs[2].Color == Color.Red);
        Assert.Equal(60, runs[3].Size);
        Assert.Same(star, runs[4].Sprite);
        Assert.Equal(Color.Yellow, runs[5].Color);
        // White again, since the closing material tag ends its colour and the run returns to the
        // base colour.
        Assert.Equal(Color.White, runs[6].Color);
        // Stripping removes the sprite tag without leaving anything in its place, also in its
        // numbered form.
        Assert.Equal("abcdef", RichText.StripTags("a<b>b</b>c<sprite=3>d<color=red>e</color>f"));
    }

    /// <summary>
    /// Russian picks among three forms: 1 takes the first, 3 and 22 the second, and 11 the third
    /// although it ends in 1. Chinese has a single form. Three English forms stand for zero, one
    /// and other, with {} replaced by the number, so 7 gives "7 items". D2 remains an ordinary
    /// number format, and doubled braces come out as single ones.
    /// </summary>
    public static TheoryData<string, string, object[], string> Plurals => new()
    {
        { "{0} {0:plural:item|items}", "en", new object[] { 1 }, "1 item" },
        { "{0} {0:item|items}", "en", new object[] { 3 }, "3 items" },
        { "{0} {0:предмет|предмета|предметов}", "ru", new object[] { 1 }, "1 предмет" },
        { "{0} {0:предмет|предмета|предметов}", "ru", new object[] { 3 }, "3 предмета" },
        { "{0} {0:предмет|предмета|предметов}", "ru", new object[] { 11 }, "11 предметов" },
        { "{0} {0:предмет|предмета|предметов}", "ru", new object[] { 22 }, "22 предмета" },
        { "{0}{0:个}", "zh", new object[] { 5 }, "5个" },
        { "{0:no items|one item|{} items}", "en", new object[] { 0 }, "no items" },
        { "{0:no items|one item|{} items}", "en", new object[] { 7 }, "7 items" },
        { "Level {0} of {1:D2}", "en", new object[] { 4, 9 }, "Level 4 of 09" },
        { "{{0}} {0}", "en", new object[] { 2 }, "{0} 2" },
    };

    [Theory, MemberData(nameof(Plurals))]
    public void The_plural_formatter_picks_the_noun_form_for_the_number(string format, string language, object[] args, string expected)
        => Assert.Equal(expected, PluralFormatter.Format(format, language, args));

    /// <summary>
    /// The number in the tag picks the argument, and inside the span that argument is {0}. With
    /// arguments 3 and 2, &lt;p0&gt; takes the 3 and gives "3 items", while the {1} outside stays
    /// as it is.
    /// </summary>
    [Fact]
    public void Plural_spans_are_formatted_with_their_argument_and_a_bad_argument_leaves_the_span_text()
    {
        // Only the span is formatted here; the caller formats the whole text with all arguments afterwards.
        Assert.Equal("Collect 3 items in {1} min", PluralFormatter.FormatPluralSpans("Collect <p0>{0} {0:item|items}</p0> in {1} min", "en", 3, 2));
        // Only argument 0 exists, so <p1> has nothing to format with: the tags go and the text
        // between them stays unformatted.
        Assert.Equal("Get {0:life|lives}", PluralFormatter.FormatPluralSpans("Get <p1>{0:life|lives}</p1>", "en", 3));
        Assert.Equal("no spans", PluralFormatter.FormatPluralSpans("no spans", "en", 1));
        // Format is stricter than the span method: an index without an argument throws.
        Assert.Throws<FormatException>(() => PluralFormatter.Format("{2}", "en", 1));
    }
}
