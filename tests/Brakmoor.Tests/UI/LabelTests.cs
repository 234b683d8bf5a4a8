/*
 * Checks how Label and TextLayout turn text into glyphs and draw commands: mark-up, alignment,
 * auto size, rims, and when layout work and memory are spent. Reading label.Layout brings the
 * layout up to date on the spot, so many tests need no frame; those on drawing step the host and
 * read the draw list. The allocation tests make room first, then compare the thread's allocated
 * bytes before and after a text change and must find no difference. FontMetrics.Current and the
 * screen size are shared, so tests that replace them set them back in a finally block.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class LabelTests
{
    /// <summary>
    /// Gives each label a canvas of its own, which callers reach through label.RectTransform.Canvas
    /// to prepare it or to add a group.
    /// </summary>
    private static Label MakeLabel(string text, Vector2 box, float size = 40f)
    {
        var canvas = MakeCanvas();
        var label = Rect(canvas.Transform, "label", box).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    [Fact]
    public void A_label_prepared_with_its_hidden_panel_lays_out_without_allocating_when_it_shows()
    {
        using var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var panel = Rect(canvas.Transform, "panel", new Vector2(800, 400));
        var label = Rect(panel, "label", new Vector2(800, 400)).GameObject.AddComponent<Label>();
        label.Text = "Swipe right to wear it, left to sell it";
        panel.GameObject.SetActive(false);
        // Preparation must reach inactive children: the lists have to be made here, before the
        // panel shows, or the measured part would have to make them.
        Label.PrepareAll(canvas.GameObject);
        panel.GameObject.SetActive(true);

        // The counter covers only this thread, so work on other threads does not disturb it. Both
        // glyph counts are kept in locals and asserted after the measurement, because the asserts
        // may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int shown = label.Layout.Glyphs.Count;
        // A shorter text later fits the lists made for the first.
        label.Text = "Sell it";
        int after = label.Layout.Glyphs.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Spaces have no glyph: the 39 characters hold 8 spaces.
        Assert.Equal(31, shown);
        Assert.Equal(6, after);
    }

    [Fact]
    public void A_label_built_empty_is_prepared_with_room_for_a_short_line()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("", new Vector2(800, 100));
        // The text is still empty, so the room cannot come from its length; it has to be enough
        // for the 23 characters set below.
        Label.PrepareAll(label.RectTransform.Canvas!.GameObject);

        long before = GC.GetAllocatedBytesForCurrentThread();
        label.Text = "Rusty Sword of the Moor";
        int shown = label.Layout.Glyphs.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(19, shown);
    }

    [Fact]
    public void A_label_given_room_for_a_longer_text_lays_its_first_one_out_without_allocating()
    {
        using var host = new HeadlessHost();
        // Warm-up: the same steps on another label.
        var warm = MakeLabel("lv.1", new Vector2(300, 100));
        warm.ReserveText(8);
        Label.PrepareAll(warm.RectTransform.Canvas!.GameObject);
        warm.SetText("lv.12");
        _ = warm.Layout;
        var label = MakeLabel("lv.1", new Vector2(300, 100));
        // The reserve is 8 characters while the text at this point has 4; "lv.1000" later needs 7.
        label.ReserveText(8);
        Label.PrepareAll(label.RectTransform.Canvas!.GameObject);

        long before = GC.GetAllocatedBytesForCurrentThread();
        label.SetText("lv.1000");
        int shown = label.Layout.Glyphs.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(7, shown);
    }

    [Fact]
    public void A_label_given_room_for_its_longest_text_lays_out_any_text_up_to_it_wrapped_and_fitted_without_allocating()
    {
        using var host = new HeadlessHost();
        const string Longest = "After 2 hits on one foe, a rat bites it after your attacks for 50% of your damage.";
        const string Short = "Heals a bit of health when the fight starts, every fight.";
        var label = MakeLabel("", new Vector2(300, 200), size: 44f);
        label.AutoSize = true;
        label.MinSize = 10f;
        label.MaxSize = 80f;
        Label.PrepareAll(label.RectTransform.Canvas!.GameObject);
        // Only the number of letters is given. The room must cover every size tried and the line
        // breaks each one gives, since the text itself is not set yet.
        label.ReserveLetters(Longest.Length);

        // A short text tries the large sizes, where every word takes a line of its own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        label.Text = Short;
        int first = label.Layout.Glyphs.Count;
        label.Text = Longest;
        int longest = label.Layout.Glyphs.Count;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Short.Count(c => c != ' '), first);
        Assert.Equal(Longest.Count(c => c != ' '), longest);
        Assert.True(label.Layout.LineCount > 4, "the longest wraps over more lines than a label is given at first");
    }

    [Fact]
    public void Colour_mark_up_colours_only_its_letters_and_the_tags_are_not_shown()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("Gold: <color=#F1BF37>{0}</color>!", new Vector2(800, 100));
        // The label gives back its raw text, tags and placeholder included, so it can serve as its
        // own format string.
        label.Text = string.Format(label.Text, 25);
        label.Color = Color.White;

        var glyphs = label.Layout.Glyphs;
        var text = new string(glyphs.Select(g => (char)g.Codepoint).ToArray());
        Assert.Equal("Gold:25!", text);
        // A null colour marks a letter that no colour tag covers. Without the space, "Gold:" takes
        // glyphs 0 to 4, the digits of 25 are 5 and 6, and the exclamation mark is 7.
        Assert.Null(glyphs[0].Color);
        Assert.Equal(Color.FromHex("#F1BF37"), glyphs[5].Color);
        Assert.Equal(Color.FromHex("#F1BF37"), glyphs[6].Color);
        Assert.Null(glyphs[7].Color);
    }

    [Fact]
    public void Size_mark_up_and_unknown_tags()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("a<size=80>B</size><b>c</b><wave>", new Vector2(800, 200));

        var glyphs = label.Layout.Glyphs;
        // The size and b tags are known and vanish, while the unknown wave tag stays as six plain
        // letters.
        Assert.Equal("aBc<wave>", new string(glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal([40f, 80f, 40f], glyphs.Take(3).Select(g => g.Size));
        // The small letters sit on the big letter's line, lower than its top.
        Assert.True(glyphs[0].Offset.Y > glyphs[1].Offset.Y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_puts_a_line_at_the_left_middle_or_right_and_top_middle_or_bottom(TextAnchor anchor, float fx, float fy)
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("Hi", new Vector2(400, 200));
        label.Alignment = anchor;
        var layout = label.Layout;
        float width = layout.Width, height = layout.Height;

        Assert.Equal((400f - width) * fx, layout.Glyphs[0].Offset.X, 2);
        Assert.Equal((200f - height) * fy, layout.Glyphs[0].Offset.Y, 2);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_within_its_bounds()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("A rather long line of text that must shrink to fit", new Vector2(600, 120));
        label.AutoSize = true;
        label.MinSize = 10f;
        label.MaxSize = 90f;

        var layout = label.Layout;
        float chosen = layout.FontSize;
        // Staying clear of both bounds shows that the fit decided the size, and it keeps chosen +
        // 1 within the 90 that the label was free to take.
        Assert.InRange(chosen, 11f, 89f);
        Assert.True(layout.Height <= 120f && layout.Width <= 600f);
        // One size bigger would not fit.
        var probe = new TextLayout();
        probe.SetText(label.Text, true);
        probe.Layout(chosen + 1f, new Vector2(600, 120), TextAnchor.UpperLeft, true, false, 10f, 90f, 1f, FontMetrics.Current);
        Assert.True(probe.Height > 120f || probe.Width > 600f);
    }

    /// <summary>
    /// Hands each request on to the approximate metrics and counts those for letter widths. Layout
    /// has to ask for widths, so an unchanged count shows that no layout ran.
    /// </summary>
    private sealed class CountingMetrics : IFontMetrics
    {
        private readonly ApproximateFontMetrics inner = new();
        public int Calls;
        public float Advance(int codepoint, float size) { Calls++; return inner.Advance(codepoint, size); }
        public float LineHeight(float size) => inner.LineHeight(size);
    }

    [Fact]
    public void A_steady_label_is_not_laid_out_again_until_its_text_or_the_font_changes()
    {
        using var host = new HeadlessHost();
        var metrics = new CountingMetrics();
        FontMetrics.Current = metrics;
        try
        {
            var label = MakeLabel("one", new Vector2(400, 100));
            host.Step();
            int afterFirst = metrics.Calls;
            Assert.True(afterFirst > 0);
            // Five more frames bring no new width request, so drawing must use the stored layout.
            host.Step(5);
            Assert.Equal(afterFirst, metrics.Calls);

            label.Text = "three";
            host.Step();
            Assert.True(metrics.Calls > afterFirst);
            Assert.Equal(5, label.Layout.Glyphs.Count);
        }
        finally { FontMetrics.Current = new ApproximateFontMetrics(); }
    }

    [Fact]
    public void A_label_set_from_characters_shows_and_reads_them_and_the_same_characters_change_nothing()
    {
        using var host = new HeadlessHost();
        var metrics = new CountingMetrics();
        FontMetrics.Current = metrics;
        try
        {
            var label = MakeLabel("one", new Vector2(400, 100));
            host.Step();
            Span<char> buffer = stackalloc char[32];
            "12 / 40".CopyTo(buffer);
            label.SetText(buffer[..7]);
            // The caller's buffer is copied: writing over it later does not change the label.
            "99 / 99".CopyTo(buffer);
            host.Step();
            int laidOut = metrics.Calls;
            // Spaces take room but draw no glyph.
            Assert.Equal("12/40", new string(label.Layout.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
            Assert.Equal("12 / 40", label.Text);

            // Equal characters count as no change through both SetText and the Text property, even
            // though the text was first given as a span.
            label.SetText("12 / 40");
            label.Text = "12 / 40";
            host.Step(3);
            Assert.Equal(laidOut, metrics.Calls);

            // Text must follow the latest characters, not a string read from it earlier, and a
            // string set afterwards must win over the characters.
            label.SetText("7 / 40");
            Assert.Equal("7 / 40", label.Text);
            label.Text = "longer";
            Assert.Equal("longer", new string(label.Layout.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
        }
        finally { FontMetrics.Current = new ApproximateFontMetrics(); }
    }

    [Fact]
    public void Glyphs_are_drawn_with_the_group_alpha_and_the_canvas_scale()
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("ab", new Vector2(400, 100), size: 50f);
        label.Color = new Color(1f, 1f, 1f, 0.8f);
        label.RectTransform.Canvas!.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // Half of 1080 by 1920 in both directions, so the canvas scale is 0.5 and the size of 50
        // is drawn at 25.
        Brakmoor.Platform.Hosting.Screen.SetSize(540, 960);
        try
        {
            // Without a rim each letter is one command, which makes the count 2 and list[0] the
            // letter itself.
            label.Outline = 0f;
            host.Step();
            var list = RenderPipeline.Current!.DrawList;
            Assert.Equal(2, list.Count);
            // The label's alpha times the group's: 0.8 * 0.5.
            Assert.Equal(0.4f, list[0].Color.A, 4);
            Assert.Equal(25f, list[0].Size, 3);
        }
        finally { Brakmoor.Platform.Hosting.Screen.SetSize(1080, 1920); }
    }

    [Theory]
    [InlineData("#FFFFFF", null, "#1A110B")] // light text: a dark rim
    [InlineData("#F1BF37", null, "#1A110B")] // gold is light enough for a dark rim
    [InlineData("#2E4E2E", null, "#FFF8EC")] // dark text on a card: a light rim, lost in the card
    [InlineData("#2E4E2E", "#FF0000", "#FF0000")] // a rim colour of its own
    public void Every_letter_gets_a_rim_drawn_under_all_the_letters_and_faded_with_them(string text, string? own, string expected)
    {
        using var host = new HeadlessHost();
        var label = MakeLabel("ab", new Vector2(400, 100), size: 50f);
        label.Color = Color.FromHex(text);
        if (own is not null) label.OutlineColor = Color.FromHex(own);
        label.RectTransform.Canvas!.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        host.Step();
        var list = RenderPipeline.Current!.DrawList;
        // The rims of both letters, where the letters stand, then the letters themselves.
        Assert.Equal(4, list.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(Color.FromHex(expected).WithAlpha(0.5f), list[i].Color);
            // Commands 0 and 1 are the rims of the letters at 2 and 3: same letter, place and
            // size, with the outline width only on the rim.
            Assert.Equal((list[i + 2].Codepoint, list[i + 2].P0, list[i + 2].Size, label.Outline), (list[i].Codepoint, list[i].P0, list[i].Size, list[i].Outline));
            Assert.Equal(0f, list[i + 2].Outline);
        }
        Assert.Equal(('a', 'b'), (list[2].Codepoint, list[3].Codepoint));
        Assert.Equal(0.5f, list[3].Color.A, 4);
        // Drawn as copies, the rim is the letter shifted by its width times its size in eight directions.
        var shifts = new HashSet<(float, float)>();
        // One rim command stands for a copy in each direction. CopyAt must move each copy by
        // Outline * 50, and rounding to one decimal lets the set tell the directions apart without
        // float noise.
        for (int k = 0; k < GlyphRim.Directions.Length; k++)
        {
            var d = GlyphRim.CopyAt(in list[0], k) - list[0].P0;
            Assert.Equal(label.Outline * 50f, d.Length(), 2);
            shifts.Add((MathF.Round(d.X, 1), MathF.Round(d.Y, 1)));
        }
        Assert.Equal(8, shifts.Count);
    }

    /// <summary>
    /// A closing colour tag vanishes even when its opening tag was not understood, as the nonsense
    /// row shows. Colour names ignore case, three hex digits are enough, and an opening tag with no
    /// value or an unreadable one stays as text.
    /// </summary>
    [Theory]
    [InlineData("<color=white><size=57>3</size></color><color=#FFCE54>/5</color>", "3/5")]
    [InlineData("<color=RED>x</color>", "x")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("<color=#F00>r</color><size=50%>s</size><b>!</b>", "rs!")]
    [InlineData("<color>x<size=big>y", "<color>x<size=big>y")]
    public void Mark_up_colours_are_named_or_hex_and_an_unknown_one_stays_as_text(string text, string shown)
    {
        var layout = new TextLayout();
        layout.SetText(text, true);
        layout.Layout(40f, new System.Numerics.Vector2(800, 200), TextAnchor.UpperLeft, false, false, 10f, 90f, 1f, FontMetrics.Current);
        Assert.Equal(shown.Replace(" ", ""), string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint))));
        if (text.StartsWith("<color=white>", StringComparison.Ordinal)) Assert.Equal(Brakmoor.Platform.Color.White, layout.Glyphs[0].Color);
    }

    [Fact]
    public void A_marked_up_text_changed_again_is_parsed_and_laid_out_without_allocating()
    {
        var layout = new TextLayout();
        void Show(string text)
        {
            layout.SetText(text, true);
            layout.Layout(40f, new Vector2(300, 400), TextAnchor.MiddleCenter, true, false, 10f, 90f, 1f, FontMetrics.Current);
        }
        // The first text is the longer one and has both colour and size tags, so the lists it
        // leaves behind have room for the second.
        Show("<color=#F1BF37>+125</color> gold and <size=120%><color=red>3</color></size> wood for the <b>hall</b>");
        const string Next = "<color=#FC0>+9</color> gold, <size=30><color=GREEN>12</color></size> wood <i>now</i>";
        long before = GC.GetAllocatedBytesForCurrentThread();
        Show(Next);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+9gold,12woodnow", string.Concat(layout.Glyphs.Select(g => (char)g.Codepoint)));
        // Three hex digits are each doubled: #FC0 reads as #FFCC00.
        Assert.Equal(Brakmoor.Platform.Color.FromHex("#FFCC00"), layout.Glyphs[0].Color);
    }
}
