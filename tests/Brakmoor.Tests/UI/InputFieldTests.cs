/*
 * Checks InputField through typed text and key presses. Field builds a canvas with a box, a label
 * and a focused field; the tests then type, press or hold keys and advance the host, and read back
 * the text, caret and events. The caret position counts UTF-16 units, while the limit, the arrow
 * keys and Backspace go by whole visible characters. The host is handed to the test, which
 * disposes it with a using block.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.UI;
using static Brakmoor.Tests.UI.UiFixture;

namespace Brakmoor.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The step gives the new objects one frame before the field takes
    /// focus.
    /// </summary>
    private static (HeadlessHost host, InputField field, Label label) Field(int limit = 0)
    {
        var host = new HeadlessHost();
        var canvas = MakeCanvas();
        var box = Box(canvas.Transform, "name", new Vector2(600, 100));
        var field = box.GameObject.AddComponent<InputField>();
        var label = Rect(box.Transform, "Text", new Vector2(600, 100)).GameObject.AddComponent<Label>();
        field.TextComponent = label;
        field.CharacterLimit = limit;
        host.Step();
        field.ActivateInputField();
        return (host, field, label);
    }

    [Theory]
    [InlineData("Brakmoor", 5, "Brakm")]
    [InlineData("Łucja Żółw", 15, "Łucja Żółw")]
    [InlineData("Ёжик-Ёжик-Ёжик-Ёж", 15, "Ёжик-Ёжик-Ёжик-")]
    // A letter and its combining accent are one character to the player and to the limit.
    [InlineData("e\u0301e\u0301e\u0301e\u0301", 3, "e\u0301e\u0301e\u0301")]
    // A letter beyond the first plane arrives as two halves and stays whole.
    [InlineData("𝔄𝔅𝔆", 2, "𝔄𝔅")]
    public void Typed_letters_of_any_script_count_as_the_player_sees_them(string typed, int limit, string kept)
    {
        var (host, field, _) = Field(limit);
        using (host)
        {
            host.TypeText(typed);
            Assert.Equal(kept, field.Text);
            // Counted in UTF-16 units: three accented letters leave the caret at 6, two letters
            // beyond the first plane at 4.
            Assert.Equal(field.Text.Length, field.CaretPosition);
        }
    }

    [Fact]
    public void The_caret_moves_by_whole_characters_and_letters_go_in_where_it_stands()
    {
        var (host, field, _) = Field();
        using (host)
        {
            host.TypeText("Bre\u0301k");
            host.PressKey(Key.Left);
            host.PressKey(Key.Left);
            // Past "é" in one step, not between the letter and its accent.
            Assert.Equal(2, field.CaretPosition);
            host.TypeText("a");
            Assert.Equal("Brae\u0301k", field.Text);
            // Home and Delete take the B, End and the first Backspace the k, and the second
            // Backspace the e together with its accent, leaving "ra".
            host.PressKey(Key.Home);
            host.PressKey(Key.Delete);
            host.PressKey(Key.End);
            host.PressKey(Key.Backspace);
            host.PressKey(Key.Backspace);
            Assert.Equal("ra", field.Text);
        }
    }

    [Fact]
    public void A_held_backspace_repeats_in_real_time_also_while_the_game_is_paused()
    {
        var (host, field, _) = Field();
        using (host)
        {
            host.TypeText("abcdefghij");
            Brakmoor.Platform.Timing.Time.TimeScale = 0f;
            Input.SetKey(Key.Backspace, true);
            // The press itself deletes one letter at once; the repeats wait for RepeatDelay.
            host.Step();
            Assert.Equal("abcdefghi", field.Text);
            host.AdvanceRealSeconds(InputField.RepeatDelay - 0.05f);
            Assert.Equal("abcdefghi", field.Text);
            host.AdvanceRealSeconds(0.05f + 3 * InputField.RepeatInterval + 0.01f);
            Input.SetKey(Key.Backspace, false);
            host.Step();
            // Nine letters less three to five repeats; the range leaves room for where the frames
            // fall against the intervals.
            Assert.InRange(field.Text.Length, 4, 6);
        }
    }

    [Fact]
    public void Ctrl_V_pastes_one_line_of_the_clipboard_at_the_caret_within_the_limit()
    {
        var (host, field, _) = Field(limit: 12);
        using (host)
        {
            host.TypeText("Sir ");
            Clipboard.Use(() => "Grim\r\nwald\tthe Bold\u0007");
            Input.SetKey(Key.LeftControl, true);
            host.PressKey(Key.V);
            Input.SetKey(Key.LeftControl, false);
            // The line break has become one space, and the 4 characters typed leave room for 8
            // more, so the paste stops inside "wald".
            Assert.Equal("Sir Grim wal", field.Text);
        }
    }

    [Fact]
    public void Escape_puts_back_the_text_the_edit_began_with_and_Enter_submits()
    {
        var (host, field, _) = Field();
        using (host)
        {
            field.Text = "Old";
            int cancels = 0;
            var submitted = new List<string>();
            var ended = new List<string>();
            field.OnCancel.AddListener(() => cancels++);
            field.OnSubmit.AddListener(submitted.Add);
            field.OnEndEdit.AddListener(ended.Add);
            host.Step();
            host.TypeText("er");
            // Escape goes back to "Old", which was set from code after the field was activated
            // empty, and not to the empty text.
            host.PressKey(Key.Escape);
            Assert.Equal("Old", field.Text);
            Assert.False(field.IsFocused);
            Assert.Equal(1, cancels);

            field.ActivateInputField();
            // The "\r" acts as Enter. Both ways out raise OnEndEdit, but only this one raises
            // OnSubmit.
            host.TypeText("en\r");
            Assert.Equal("Olden", field.Text);
            Assert.Equal(["Olden"], submitted);
            Assert.Equal(["Old", "Olden"], ended);
        }
    }

    [Fact]
    public void Typed_mark_up_is_shown_as_the_letters_typed()
    {
        var (host, field, label) = Field();
        using (host)
        {
            host.TypeText("<color=red>x");
            field.DeactivateField();
            host.Step();
            Assert.False(label.RichText);
            Assert.Equal("<color=red>x", label.Text);
            // Parsed as mark-up this would be a single glyph; all 12 letters must show.
            Assert.Equal("<color=red>x".Length, label.Layout.Glyphs.Count);
        }
    }
}
