/*
 * Drives a text input field the way a user would, with clicks, typed text, key taps and pastes
 * sent through UiHarness, and checks its text, caret, selection, events and focus. Most tests
 * begin with Focused, which builds a field, clicks it and records its change events. Others build
 * their own layout to test caret placement or focus moving between controls. The last test feeds
 * hostile strings to several content types and checks rules that must hold for any input.
 */
using System.Numerics;
using Tarnholm.Platform.Input;
using Tarnholm.Platform.UI;

namespace Tarnholm.Platform.Tests.UI;

public class InputFieldTests
{
    // The default field is 480 units wide at the centre; its label starts 16 units in, at x 736 at 1920 × 1080.
    private const float LabelLeft = 736f;
    /// <summary>
    /// Width the tests assume for one character, so the gap after n characters lies at LabelLeft +
    /// n * Advance.
    /// </summary>
    private const float Advance = 30f * Text.ApproximateAdvance;

    private static (UiHarness Ui, InputField Field, List<string> Changes) Focused(string text = "", ContentType type = ContentType.Standard, int limit = 0)
    {
        var ui = new UiHarness();
        var field = Ui.Input(ui.Canvas, "Field", "Name", type, limit);
        // The starting text is set without notifying and before the handler is attached, so the
        // list holds only changes made by the test's own input.
        field.SetTextWithoutNotify(text);
        var changes = new List<string>();
        field.OnValueChanged += changes.Add;
        ui.Click(new Vector2(1190, 540)); // right of the text: caret at the end
        Assert.True(field.IsFocused);
        return (ui, field, changes);
    }

    [Theory]
    [InlineData(ContentType.Standard, 0, "ab c!", "ab c!")]
    [InlineData(ContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(ContentType.IntegerNumber, 0, "-1a2-3", "-123")]
    [InlineData(ContentType.Email, 0, "a b@c.d", "ab@c.d")]
    [InlineData(ContentType.Password, 0, "p w", "p w")]
    public void Typing_keeps_what_the_content_type_and_limit_allow(ContentType type, int limit, string typed, string expected)
    {
        var (ui, field, changes) = Focused(type: type, limit: limit);
        ui.Type(typed);
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
        // One Type call raises a single change event with the filtered text, not one event per
        // character.
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void Backspace_and_delete_work_at_the_caret()
    {
        var (ui, field, _) = Focused("hello");
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        ui.Tap(Key.Left);
        // Three steps left from 5 put the caret at 2, so Backspace removes the "e" and leaves the
        // caret at 1. Delete then removes the "l" after the caret without moving it.
        ui.Tap(Key.Backspace);
        Assert.Equal("hllo", field.Text);
        Assert.Equal(1, field.CaretPosition);
        ui.Tap(Key.Delete);
        Assert.Equal("hlo", field.Text);
        ui.Tap(Key.Home);
        ui.Tap(Key.Backspace); // nothing before the caret
        Assert.Equal("hlo", field.Text);
        ui.Type("X");
        ui.Tap(Key.End);
        ui.Type("Y");
        Assert.Equal("XhloY", field.Text);
    }

    [Fact]
    public void Shift_extends_the_selection_and_typing_replaces_it()
    {
        var (ui, field, _) = Focused("abcdef");
        ui.Tap(Key.Left, shift: true);
        ui.Tap(Key.Left, shift: true);
        Assert.Equal((4, 6), (field.SelectionStart, field.SelectionEnd));
        // With a selection, Left only moves to its start: the caret lands on 4, not 3.
        ui.Tap(Key.Left); // collapses to the left end
        Assert.Equal(4, field.CaretPosition);
        Assert.False(field.HasSelection);
        // Selects from 4 back to 0, so the typed Z replaces "abcd" and leaves "ef".
        ui.Tap(Key.Home, shift: true);
        ui.Type("Z");
        Assert.Equal("Zef", field.Text);
    }

    [Fact]
    public void Select_all_then_type_replaces_everything()
    {
        var (ui, field, _) = Focused("old text");
        ui.Tap(Key.A, ctrl: true);
        Assert.Equal((0, 8), (field.SelectionStart, field.SelectionEnd));
        ui.Type("new");
        Assert.Equal("new", field.Text);
        Assert.Equal(3, field.CaretPosition);
    }

    /// <summary>A chord whose modifier went down and up within one frame, as a quick tap or synthetic input gives it.</summary>
    [Theory]
    [InlineData(ContentType.Standard)]
    [InlineData(ContentType.Password)]
    [InlineData(ContentType.Email)]
    public void A_chord_tapped_within_one_frame_selects_all_and_pastes_in_every_kind_of_field(ContentType type)
    {
        var (ui, field, _) = Focused("abcd", type);
        ui.World.Register<IClipboard>(new TestClipboard { Text = "xy" });

        // Both keys are already up again when the world steps, so the field has to recognise the
        // chord from presses within the frame, not from a modifier still being held.
        ui.Input.TapKey(Key.LeftControl);
        ui.Input.TapKey(Key.A);
        ui.World.Step();
        Assert.Equal((0, 4), (field.SelectionStart, field.SelectionEnd));

        ui.Input.TapKey(Key.RightControl);
        ui.Input.TapKey(Key.V);
        ui.World.Step();
        Assert.Equal("xy", field.Text);

        ui.Input.TapKey(Key.LeftShift);
        ui.Input.TapKey(Key.Home);
        ui.World.Step();
        Assert.Equal((0, 2), (field.SelectionStart, field.SelectionEnd));
        // End without Shift must drop the selection, which shows that the tapped Shift does not
        // linger into later frames.
        ui.Tap(Key.End);
        Assert.Equal(2, field.CaretPosition);
    }

    /// <summary>The world's clipboard in a test: what was last written, and what a paste reads.</summary>
    private sealed class TestClipboard : IClipboard
    {
        public string? Text { get; set; }

        public string? Read() => Text;

        public void Write(string text) => Text = text;
    }

    /// <summary>
    /// Line breaks are removed before the limit is applied. In the second case "ab" leaves room for
    /// three characters, so "cde" goes in; counting the carriage return would have left only
    /// "abcd". A field that is already full takes nothing.
    /// </summary>
    [Theory]
    [InlineData("ab", 0, "cd\nefg", "abcdefg")]
    [InlineData("ab", 5, "cd\r\nefg", "abcde")]
    [InlineData("abcde", 5, "x", "abcde")]
    public void Paste_strips_line_breaks_and_honours_the_limit(string start, int limit, string pasted, string expected)
    {
        var (ui, field, _) = Focused(start, limit: limit);
        ui.Paste(pasted);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Password_shows_masks_while_keeping_the_real_text_and_never_copies()
    {
        var (ui, field, _) = Focused(type: ContentType.Password);
        ui.Type("s3cret");
        Assert.Equal("s3cret", field.Text);
        Assert.Equal("••••••", field.DisplayText);
        Assert.Equal(field.DisplayText, field.TextComponent!.Value);

        // The clipboard starts out null, so a null after Ctrl+C proves that nothing was written,
        // not even the mask.
        var clipboard = new TestClipboard();
        ui.World.Register<IClipboard>(clipboard);

        ui.Tap(Key.A, ctrl: true);
        ui.Tap(Key.C, ctrl: true);
        Assert.Null(clipboard.Text);
        // The real text and the selection both survive the change of type, so the second Ctrl+C
        // copies the whole password without selecting it again.
        field.ContentType = ContentType.Standard;
        Assert.Equal("s3cret", field.DisplayText);
        ui.Tap(Key.C, ctrl: true);
        Assert.Equal("s3cret", clipboard.Text);
    }

    [Fact]
    public void Placeholder_shows_only_while_empty()
    {
        var (ui, field, _) = Focused();
        Assert.True(field.PlaceholderText!.Enabled);
        ui.Type("a");
        Assert.False(field.PlaceholderText.Enabled);
        ui.Tap(Key.Backspace);
        Assert.True(field.PlaceholderText.Enabled);
    }

    [Fact]
    public void Enter_submits_and_ends_editing()
    {
        var (ui, field, _) = Focused();
        var log = new List<string>();
        field.OnSubmit += s => log.Add("submit:" + s);
        field.OnEndEdit += s => log.Add("end:" + s);
        ui.Type("me@x.org");
        ui.Tap(Key.Enter);
        // Submit is raised before end of editing, and each exactly once.
        Assert.Equal(["submit:me@x.org", "end:me@x.org"], log);
        Assert.False(field.IsFocused);
        ui.Type("ignored");
        Assert.Equal("me@x.org", field.Text);
    }

    [Fact]
    public void Click_outside_unfocuses()
    {
        var (ui, field, _) = Focused("abc");
        var ended = 0;
        field.OnEndEdit += _ => ended++;
        // The field begins at x 720, so this click lands well outside it.
        ui.Click(new Vector2(100, 100));
        Assert.False(field.IsFocused);
        Assert.Null(ui.Events.Focused);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Three units either side of the second gap both give 2, because the nearest gap wins. A click
    /// left of the label but still inside the field gives 0, and one past the text gives its
    /// length, 6.
    /// </summary>
    [Theory]
    [InlineData(LabelLeft + 2 * Advance + 3, 2)]
    [InlineData(LabelLeft + 2 * Advance - 3, 2)]
    [InlineData(LabelLeft - 10, 0)]
    [InlineData(1190f, 6)]
    public void Click_places_the_caret_at_the_nearest_gap(float x, int caret)
    {
        var ui = new UiHarness();
        var field = Ui.Input(ui.Canvas, "Field");
        field.Text = "abcdef";
        ui.Click(new Vector2(x, 540));
        Assert.Equal(caret, field.CaretPosition);
        Assert.False(field.HasSelection);
    }

    /// <summary>
    /// The order is depth first: Email, then Name inside Column, then Password, with the hidden
    /// field skipped. Tab on the last field wraps to the first, and Shift+Tab on the first wraps
    /// back to the last.
    /// </summary>
    [Fact]
    public void Tab_moves_focus_through_fields_in_tree_order()
    {
        var ui = new UiHarness();
        var form = Ui.Node(ui.Canvas, "Form");
        var email = Ui.Input(form, "Email").At(new Vector2(0, 200));
        var hidden = Ui.Input(form, "Hidden").Show(false);
        var column = Ui.Node(form, "Column");
        var name = Ui.Input(column, "Name").At(new Vector2(0, 100));
        var password = Ui.Input(form, "Password", contentType: ContentType.Password);
        password.Text = "pw";

        ui.Click(email);
        ui.Tap(Key.Tab);
        Assert.Same(name, ui.Events.Focused);
        ui.Tap(Key.Tab);
        Assert.Same(password, ui.Events.Focused);
        Assert.Equal((0, 2), (password.SelectionStart, password.SelectionEnd)); // arriving by Tab selects all
        ui.Tap(Key.Tab);
        Assert.Same(email, ui.Events.Focused);
        ui.Tap(Key.Tab, shift: true);
        Assert.Same(password, ui.Events.Focused);
        Assert.False(hidden.IsFocused);
        Assert.False(email.IsFocused);
    }

    [Fact]
    public void Escape_drops_the_keyboard()
    {
        var (ui, field, _) = Focused();
        Assert.True(ui.Events.WantsKeyboard);
        ui.Tap(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.False(ui.Events.WantsKeyboard);
    }

    [Fact]
    public void Enter_on_a_tabbed_button_clicks_it()
    {
        var ui = new UiHarness();
        var field = Ui.Input(ui.Canvas, "Field").At(new Vector2(0, 200));
        var clicks = 0;
        Ui.Button(ui.Canvas, "Login", "Login", () => clicks++);
        ui.Click(field);
        // Tab moves focus from the field to the button, so Enter acts on the button instead of
        // submitting the field.
        ui.Tap(Key.Tab);
        ui.Tap(Key.Enter);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Caret_blinks_on_unscaled_time()
    {
        var (ui, field, _) = Focused();
        ui.World.TimeScale = 0f;
        var seen = new HashSet<bool>();
        for (var i = 0; i < 70; i++)
        {
            ui.World.Step();
            seen.Add(field.CaretVisible);
        }
        // Two distinct values mean the caret was seen both shown and hidden during 70 frames,
        // although scaled time stood still.
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// Each flood is paired with four content types without a limit, and once more with a Standard
    /// field limited to 64.
    /// </summary>
    public static TheoryData<string, ContentType, int> Floods()
    {
        var data = new TheoryData<string, ContentType, int>();
        // Covers sheer length, control characters and line separators, embedded nulls, text
        // direction marks, long runs of combining marks, unpaired surrogates, and a long mixture
        // of several of these.
        string[] floods =
        [
            new string('x', 100_000),
            string.Concat(Enumerable.Range(0, 0x20).Select(c => (char)c)) + "\u007F\u0085\u2028\u2029",
            "a\0b\0\0c",
            "\u202Eevil\u202C \u05E9\u05DC\u05D5\u05DD \u0627\u0644\u0633\u0644\u0627\u0645 \u200F\u200E",
            "e" + new string('\u0301', 5000) + "\u0915\u094D\u0937",
            "\uD83D\uDE00\uD800 lone \uDC00 \uFEFF\uFFFF",
            string.Concat(Enumerable.Repeat("\u202E\u0000\u0301ab\r\n", 20_000)),
        ];
        foreach (var flood in floods)
        {
            foreach (var type in new[] { ContentType.Standard, ContentType.Password, ContentType.Email, ContentType.IntegerNumber })
            {
                data.Add(flood, type, 0);
            }

            data.Add(flood, ContentType.Standard, 64);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_flood_of_input_is_taken_safely_by_any_field(string flood, ContentType type, int limit)
    {
        var (ui, field, _) = Focused("start", type, limit);

        // Paste and typing are separate ways in, so both get the flood. The keys that follow
        // select, move and delete around whatever was accepted.
        ui.Paste(flood);
        ui.Type(flood);
        ui.Tap(Key.Home, shift: true);
        ui.Tap(Key.Right);
        ui.Tap(Key.Backspace);
        ui.Tap(Key.End);
        ui.Tap(Key.Left, shift: true);
        ui.Tap(Key.Delete);
        // The caret geometry is discarded: the call is there to show that measuring such text does
        // not throw. The draw list below does the same for drawing.
        field.GetCaretGeometry(field.Rect().GetScreenRect(), 1f, out _, out _);
        var items = new List<UiDrawItem>();
        ui.Events.CollectDrawList(items);

        // char.IsControl covers the ASCII control characters, U+007F and U+0085, but not the
        // separators U+2028 and U+2029, so this check says nothing about those two.
        Assert.DoesNotContain(field.Text, char.IsControl);
        Assert.True(limit == 0 || field.Text.Length <= limit);
        Assert.InRange(field.CaretPosition, 0, field.Text.Length);
        Assert.Equal(type == ContentType.Password ? field.Text.Length : field.Text.Length, field.DisplayText.Length);
        Assert.NotEmpty(items);
    }
}
