/*
 * Drives UI widgets the way a player would and checks what comes out. A test places rects on the
 * fixture's canvas, adds components, then sends clicks, drags and keys through the fixture and
 * compares widget state, raised events and the renderer's recorded calls. Typed text and key taps
 * are checked only after a frame has run. Both test classes own a fixture that Dispose tears down,
 * and xunit builds a new class instance per test, so no widget state carries over.
 */
using System.Numerics;
using Engine.Input;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiFixture ui = new();
    /// <summary>
    /// Used both as a rect's centre and as the click position, so a click here lands in the middle
    /// of the widget.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    public void Dispose() => ui.Dispose();

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        var groupRt = UiObjects.Create(ui.Canvas.Transform, "Tabs");
        var group = groupRt.GameObject.AddComponent(new ToggleGroup());
        var toggles = new List<Toggle>();
        // The toggles are centred at x 200, 500 and 800 and are 200 wide, so they do not overlap
        // and a click at x 500 hits only index 1.
        for (var i = 0; i < 3; i++)
        {
            var rt = ui.Rect($"T{i}", new Vector2(200 + 300 * i, 960), new Vector2(200, 100));
            rt.GameObject.AddComponent(new Image());
            var t = rt.GameObject.AddComponent(new Toggle());
            t.Group = group;
            toggles.Add(t);
        }
        // Starting with the first toggle on means the click on the second must also switch the
        // first off through the group.
        toggles[0].IsOn = true;
        ui.Click(new Vector2(500, 960));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));
        ui.Click(new Vector2(500, 960));  // clicking the one that is on cannot switch it off
        Assert.True(toggles[1].IsOn);
        // The same click that was refused a moment ago now turns off the last toggle that was on.
        group.AllowSwitchOff = true;
        ui.Click(new Vector2(500, 960));
        Assert.All(toggles, t => Assert.False(t.IsOn));
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_rounds_to_whole_numbers()
    {
        // The rect spans x 40 to 1040. The drag ends 730 into its 1000 units, so the raw value is
        // 7.3, which rounds to 7. The fill's anchor follows the rounded value: 0.7, not 0.73.
        var rt = ui.Rect("Slider", Centre, new Vector2(1000, 60));
        rt.GameObject.AddComponent(new Image());
        var fill = UiObjects.Create(rt, "Fill").Fill();
        var slider = rt.GameObject.AddComponent(new Slider { MinValue = 0, MaxValue = 10, WholeNumbers = true, FillRect = fill });
        // Collects the values reported on the way, since those must be whole as well, not just the
        // final one.
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        ui.Drag(new Vector2(40, 960), new Vector2(40 + 730, 960));
        Assert.Equal(7, slider.Value);
        Assert.Equal(0.7f, fill.AnchorMax.X, 3);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
    }

    [Fact]
    public void Text_input_edits_at_the_caret_respects_the_limit_and_reports_the_end_of_the_edit()
    {
        var rt = ui.Rect("Name", Centre, new Vector2(600, 100));
        rt.GameObject.AddComponent(new Image());
        var labelRt = UiObjects.Create(rt, "Text").Fill();
        var label = labelRt.GameObject.AddComponent(new Label());
        var field = rt.GameObject.AddComponent(new InputField { TextComponent = label, CharacterLimit = 6 });
        var ended = new List<string>();
        field.EndEdit += ended.Add;
        ui.Click(Centre);
        Assert.True(field.IsFocused);
        // The escape takes exactly four hex digits, so the last "a" is a character of its own and
        // survives: "Ann" plus "a".
        ui.Runtime.Input.TypeText("Ann\u0001a");  // control characters are dropped
        ui.Host.RunFrames(1);
        Assert.Equal("Anna", field.Text);
        // The caret moves from 4 to 3, so Backspace removes the second "n" rather than the last
        // letter and leaves the caret at 2.
        ui.Runtime.Input.TapKey(Key.Left);
        ui.Runtime.Input.TapKey(Key.Backspace);
        ui.Host.RunFrames(1);
        Assert.Equal("Ana", field.Text);
        Assert.Equal(2, field.CaretPosition);
        // "Ana" holds 3 of the 6 allowed characters, so only "xyz" fits. It goes in at caret 2,
        // between "An" and "a", and the rest is dropped.
        ui.Runtime.Input.TypeText("xyzuvw");
        ui.Host.RunFrames(1);
        Assert.Equal("Anxyza", field.Text);
        // Enter ends the edit: focus goes, and EndEdit fires once with the final text.
        ui.Runtime.Input.TapKey(Key.Enter);
        ui.Host.RunFrames(1);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Anxyza" }, ended);
    }

    [Fact]
    public void A_dropdown_opens_above_everything_and_picking_an_item_sets_the_value_and_closes_it()
    {
        var rt = ui.Rect("Language", new Vector2(540, 500), new Vector2(500, 80));
        rt.GameObject.AddComponent(new Image());
        var captionRt = UiObjects.Create(rt, "Caption").Fill();
        var caption = captionRt.GameObject.AddComponent(new Label());
        var dd = rt.GameObject.AddComponent(new Dropdown { CaptionLabel = caption, ItemHeight = 80 });
        dd.Options.AddRange(new[] { "English", "Русский", "中文" });
        var lifted = UiObjects.CreateCanvas(ui.Runtime, "Popup", sortingOrder: 500);
        ui.Rect("Cover", new Vector2(540, 1200), new Vector2(1080, 400), lifted.Transform).GameObject.AddComponent(new Image());
        var changes = new List<int>();
        dd.ValueChanged += changes.Add;
        // One frame is enough for the caption to show option 0. The listener is already attached,
        // so the later check for a single change also proves that this first display raises no
        // event.
        ui.Host.RunFrames(1);
        Assert.Equal("English", caption.Text);
        ui.Click(new Vector2(540, 500));
        Assert.True(dd.IsExpanded);
        // Items open below the dropdown: item 2 centre is 40 + 2*80 + 40 below its bottom edge (540).
        ui.Click(new Vector2(540, 540 + 80 * 2 + 40));
        ui.Host.RunFrames(1);
        Assert.Equal(2, dd.Value);
        Assert.Equal(new[] { 2 }, changes);
        Assert.Equal("中文", caption.Text);
        Assert.False(dd.IsExpanded);
        // A click on the blocker closes it without a change.
        ui.Click(new Vector2(540, 500));
        // The dropdown covers x 290 to 790, so this point is outside both it and its item list.
        ui.Click(new Vector2(100, 1800));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
    }
}

public sealed class LabelTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_label_reports_its_preferred_size_best_fit_shrinks_it_and_new_text_is_drawn()
    {
        var rt = ui.Rect("Label", new Vector2(540, 960), new Vector2(200, 48));
        var label = rt.GameObject.AddComponent(new Label { Text = "aaaa", FontSize = 40 });
        // Fallback metrics: 20 per character at size 40, lines 48 high.
        Assert.Equal(80, label.PreferredWidth, 3);
        // The 14 characters need 280 but the box is 200 wide. "aaaa bbbb" takes 180 and fits, so
        // "cccc" wraps to a second line.
        label.Text = "aaaa bbbb cccc";
        Assert.Equal(48 * 2, label.PreferredHeight, 3);
        // Two lines at size 40 need 96 but the box is 48 high, so the size has to drop until the
        // text fits. The small margin in the height check absorbs float rounding.
        label.BestFit = true;
        Assert.True(label.UsedFontSize < 40);
        Assert.True(label.LayoutText().PreferredHeight <= 48.01f);
        ui.Ui.DrawTo(ui.Renderer);
        // The text has 14 characters, and its two spaces draw no glyph.
        Assert.Equal(12, ui.Renderer.Calls.Count(c => c.StartsWith("glyph")));
        label.Text = "zz";
        // The renderer keeps adding to its call list, so it is emptied to compare the second draw
        // alone.
        ui.Renderer.Calls.Clear();
        ui.Ui.DrawTo(ui.Renderer);
        Assert.Equal(new[] { "glyph z", "glyph z" }, ui.Renderer.Calls);
    }

    [Fact]
    public void Text_set_from_characters_shows_and_reads_as_a_string_would_and_a_ticking_clock_makes_no_garbage()
    {
        var rt = ui.Rect("Clock", new Vector2(540, 960), new Vector2(300, 48));
        var label = rt.GameObject.AddComponent(new Label { Text = "zz", FontSize = 40 });
        // Laying out the string first means the later SetText has an earlier layout to replace.
        Assert.Equal(new[] { "zz" }, label.LayoutText().Lines);
        label.SetText("01:05");
        // Five characters at 20 each give 100.
        Assert.Equal(("01:05", 100f), (label.LayoutText().Lines.Single(), label.PreferredWidth));
        Assert.Equal("01:05", label.Text);
        // Back and forth between a string and characters: each shows its own text, none a stale one.
        label.Text = "abc";
        Assert.Equal("abc", label.LayoutText().Lines.Single());
        label.SetText("abcd");
        Assert.Equal("abcd", label.LayoutText().Lines.Single());
        ui.Ui.DrawTo(ui.Renderer);
        Assert.Equal(new[] { "glyph a", "glyph b", "glyph c", "glyph d" }, ui.Renderer.Calls);

        // Five characters hold "00:59" exactly, and stack memory does not count towards the
        // allocation total.
        Span<char> tick = stackalloc char[5];
        // Three warm-up ticks (59, 58, 57) let one-time allocations happen before measuring
        // starts.
        for (var s = 0; s < 3; s++) Tick(label, tick, 59 - s);
        // The counter covers the current thread only, so tests running on other threads cannot
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs seconds 56 down to 50, which is why the last text is "00:50".
        for (var s = 3; s < 10; s++) Tick(label, tick, 59 - s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("00:50", label.LayoutText().Lines.Single());

        // Being static it can capture nothing, so calling it allocates no closure inside the
        // measured loop.
        static void Tick(Label label, Span<char> into, int second)
        {
            // Formats straight into the span without building a string; n is the number of
            // characters written.
            into.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"00:{second:D2}", out var n);
            label.SetText(into[..n]);
            // Layout runs on each tick so that its allocations are measured too, not just those of
            // SetText.
            label.LayoutText();
        }
    }

    [Theory]
    // One long word in a button's box: shrunk onto one line, not cut in two while the minimum size allows.
    [InlineData("Einsammeln", 44, 24, 1)]
    // Below the minimum size the word is cut: the text still shows.
    [InlineData("Einsammelnxxxxxxxxxx", 44, 24, 2)]
    // Words that fit stay at the full size, wrapped at their space.
    [InlineData("abcd efgh", 44, 24, 2)]
    public void Best_fit_shrinks_a_word_wider_than_its_box_before_cutting_it(string text, float size, float min, int lines)
    {
        // At half the font size per character, "Einsammeln" needs 220 at size 44 but fits 150 at
        // size 30, above the minimum of 24. The 20-letter word still needs 240 at size 24, so it
        // is cut into two lines.
        var rt = ui.Rect("Button", new Vector2(540, 960), new Vector2(150, 90));
        var label = rt.GameObject.AddComponent(new Label { Text = text, FontSize = size, BestFit = true, MinFontSize = min });
        var layout = label.LayoutText();
        Assert.Equal(lines, layout.Lines.Count);
        // Width and size are checked for the one-line case only; the other cases check just the
        // line count.
        if (lines == 1) Assert.True(layout.PreferredWidth <= 150.01f && layout.UsedSize < size, $"{layout.UsedSize} {layout.PreferredWidth}");
    }

    /// <summary>
    /// The recorded call carries the turn in clockwise degrees and leaves it out when there is
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, "glyph 5")]
    [InlineData(60f, 1f, "glyph 5 turned 60")]
    [InlineData(-120f, 1f, "glyph 5 turned -120")]
    // Mirrored, the glyphs keep upright rather than turning upside down.
    [InlineData(0f, -1f, "glyph 5")]
    public void A_turned_label_turns_its_glyphs_with_its_baseline(float degreesClockwise, float scaleX, string drawn)
    {
        var slot = ui.Rect("Slot", new Vector2(540, 960), new Vector2(200, 200));
        // Clockwise on the y-down screen is a negative turn about the screen normal.
        slot.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degreesClockwise * MathF.PI / 180f);
        slot.LocalScale = new Vector3(scaleX, 1, 1);
        // The label sits under the turned slot and has no turn of its own, so the angle drawn must
        // come from its parent.
        var rt = ui.Rect("Count", new Vector2(540, 960), new Vector2(100, 48), slot);
        rt.GameObject.AddComponent(new Label { Text = "5", FontSize = 40 });
        ui.Ui.DrawTo(ui.Renderer);
        Assert.Equal(new[] { drawn }, ui.Renderer.Calls.Where(c => c.StartsWith("glyph", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rich_label_draws_its_inline_sprite_and_a_digit_label_its_sprites()
    {
        var star = ProceduralSprites.Star("star");
        var rt = ui.Rect("Rich", new Vector2(540, 960), new Vector2(600, 60));
        var rich = rt.GameObject.AddComponent(new RichLabel { Text = "x<sprite name=\"star\">y", FontSize = 40 });
        // The sprite is added after the text was set, so Refresh is called to bring it in.
        rich.Sprites["star"] = star;
        rich.Refresh();
        var digitsRt = ui.Rect("Digits", new Vector2(540, 1200), new Vector2(600, 60));
        // The strip below supplies only the digits 0 to 9, so "-" has no sprite and four
        // characters give three draws.
        var digits = digitsRt.GameObject.AddComponent(new SpriteFontLabel { Text = "2-07" });
        foreach (var (c, s) in SpriteFontLabel.SliceStrip(ProceduralSprites.DigitStrip("digits"), "0123456789")) digits.Glyphs[c] = s;
        ui.Ui.DrawTo(ui.Renderer);
        // The inline sprite is drawn after the glyphs of its label, although its tag stands
        // between them in the text.
        Assert.Equal(new[] { "glyph x", "glyph y", "tex star", "tex digits", "tex digits", "tex digits" }, ui.Renderer.Calls);
    }
}
