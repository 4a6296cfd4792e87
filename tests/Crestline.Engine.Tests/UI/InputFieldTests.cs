/*
 * Drives an InputField through taps, typed text, Backspace and Submit, and checks its text, caret,
 * focus and events. Each test builds its own field with Make, which hooks three listeners up to
 * one list of strings, so a single list comparison proves both which events fired and in what
 * order. Input goes through the event system of the UiFixture, so a field must first gain focus,
 * by a tap or by ActivateInputField, before typed text reaches it.
 */
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Field
    {
        public UiFixture Ui;
        public InputField Input;
        public Label Shown, Placeholder;
        /// <summary>
        /// Each entry is "changed ", "end " or "submit " plus the text the event carried, so an
        /// event with empty text leaves just the word and a trailing space.
        /// </summary>
        public readonly List<string> Log = new();
    }

    /// <summary>
    /// A limit of 0 means no limit: the rows below that pass 0 keep their full length.
    /// </summary>
    private static Field Make(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var f = new Field { Ui = new UiFixture() };
        var box = f.Ui.Panel("Name Field", 100, 100, 600, 80);
        f.Input = box.GameObject.AddComponent<InputField>();
        f.Shown = f.Ui.Box("Text", 0, 0, 600, 80, box.RectTransform).GameObject.AddComponent<Label>();
        f.Placeholder = f.Ui.Box("Placeholder", 0, 0, 600, 80, box.RectTransform).GameObject.AddComponent<Label>();
        f.Placeholder.Text = "Your name";
        f.Input.TextComponent = f.Shown;
        f.Input.Placeholder = f.Placeholder;
        f.Input.ContentType = type;
        f.Input.CharacterLimit = limit;
        // The listeners go on last, so nothing the setup above might raise can end up in the log.
        f.Input.OnValueChanged.AddListener(t => f.Log.Add("changed " + t));
        f.Input.OnEndEdit.AddListener(t => f.Log.Add("end " + t));
        f.Input.OnSubmit.AddListener(t => f.Log.Add("submit " + t));
        return f;
    }

    /// <summary>
    /// The limit counts UTF-16 units, not visible characters. "ab" plus the car is 4 units; with a
    /// limit of 3 one unit is still free, but the car needs two, so it is dropped whole and "ab"
    /// remains. In "-12-3.4" the first minus stays, while the second minus and the dot are dropped,
    /// giving "-1234".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "Ann-Marie 2", "Ann-Marie 2")]
    [InlineData(InputContentType.Standard, 5, "Ann-Marie", "Ann-M")]
    [InlineData(InputContentType.Standard, 0, "a\tb\nc\u0001", "abc")]       // control characters never pass
    [InlineData(InputContentType.Alphanumeric, 0, "R4c3r_X!", "R4c3rX")]
    [InlineData(InputContentType.Alphanumeric, 0, "Zoë", "Zo")]              // ASCII only
    [InlineData(InputContentType.IntegerNumber, 0, "-12-3.4", "-1234")]      // one leading minus
    [InlineData(InputContentType.IntegerNumber, 3, "12345", "123")]
    [InlineData(InputContentType.Standard, 0, "ab\U0001F697", "ab\U0001F697")]
    [InlineData(InputContentType.Standard, 3, "ab\U0001F697", "ab")]         // a surrogate pair is never split
    public void Typing_is_filtered_by_content_type_and_cut_at_the_limit(InputContentType type, int limit, string typed, string expected)
    {
        var f = Make(type, limit);
        f.Ui.Tap(UiFixture.Center(f.Input));
        Assert.True(f.Input.IsFocused);

        foreach (var r in typed.EnumerateRunes()) f.Ui.Events.TypeText(r.ToString()); // one character at a time, as a window delivers them
        Assert.Equal(expected, f.Input.Text);
        Assert.Equal(expected, f.Shown.Text);
        // The caret is counted in UTF-16 units too: after "ab" and the car it stands at 4, not 3.
        Assert.Equal(expected.Length, f.Input.CaretPosition);

        // Assigned and pasted text follow the same rules.
        f.Input.Text = "";
        // The field still has focus from the tap. The whole string now comes in one call, as a
        // paste would, so filter and limit must work inside a longer text as well as on single
        // characters.
        f.Ui.Events.TypeText(typed);
        Assert.Equal(expected, f.Input.Text);
        // The text already equals the expected value here, so this also shows that assigning
        // replaces the text instead of adding to it.
        f.Input.Text = typed;
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Backspace_and_submit_end_the_edit_and_typing_afterwards_is_ignored()
    {
        var f = Make();
        f.Ui.Tap(UiFixture.Center(f.Input));
        Assert.Same(f.Input, f.Ui.Events.FocusedInputField);
        Assert.Equal(SelectionState.Selected, f.Input.CurrentState);
        Assert.True(f.Input.CaretVisible);
        // Two characters in one call raise one change event, "changed Bo", not one per character.
        f.Ui.Events.TypeText("Bo");
        f.Ui.Events.TypeText("b");
        f.Ui.Events.Backspace();
        f.Ui.Events.Submit();
        Assert.False(f.Input.IsFocused);
        Assert.Null(f.Ui.Events.FocusedInputField);
        f.Ui.Events.TypeText("zz");
        // Submit is reported before the end of the edit, and the "zz" typed after it leaves no
        // entry.
        Assert.Equal(new[] { "changed Bo", "changed Bob", "changed Bo", "submit Bo", "end Bo" }, f.Log);
    }

    [Fact]
    public void A_submit_handler_that_refuses_the_text_and_asks_for_the_field_keeps_the_caret_there()
    {
        var f = Make();
        // This runs inside Submit. Asking for the field again there keeps the edit open, which is
        // why the log has "submit " with no "end " after it. "Kim" has length 3, so the second
        // Submit is not refused and the edit ends.
        f.Input.OnSubmit.AddListener(t => { if (t.Length == 0) f.Input.ActivateInputField(); });
        f.Ui.Tap(UiFixture.Center(f.Input));
        f.Ui.Events.Submit(); // Enter on an empty field: refused, the caret stays
        Assert.True(f.Input.IsFocused);
        f.Ui.Events.TypeText("Kim");
        Assert.Equal("Kim", f.Input.Text);
        f.Ui.Events.Submit(); // taken: the edit ends
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "submit ", "changed Kim", "submit Kim", "end Kim" }, f.Log);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_before_the_other_button_clicks()
    {
        var f = Make();
        f.Ui.Button("Enter", 800, 100, 100, 80, onClick: () => f.Log.Add("enter clicked with " + f.Input.Text));
        f.Ui.Tap(UiFixture.Center(f.Input));
        f.Ui.Events.TypeText("Kim");
        // The centre of the other button, which spans 800 to 900 across and 100 to 180 up. The end
        // of the edit must be logged before the click, so that a click handler can rely on the
        // finished text.
        f.Ui.Tap(new Vector2(850, 140));
        Assert.False(f.Input.IsFocused);
        Assert.Equal(new[] { "changed Kim", "end Kim", "enter clicked with Kim" }, f.Log);

        f.Ui.Tap(UiFixture.Center(f.Input));
        f.Ui.Tap(new Vector2(1500, 900)); // empty screen
        Assert.False(f.Input.IsFocused);
        // Nothing was typed in this second edit, yet its end is still reported, with the unchanged
        // text.
        Assert.Equal("end Kim", f.Log[^1]);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_typed_markup_is_shown_as_typed()
    {
        var f = Make();
        Assert.True(f.Placeholder.IsVisible);
        f.Ui.Tap(UiFixture.Center(f.Input));
        f.Ui.Events.TypeText("<b>x");
        Assert.False(f.Placeholder.IsVisible);
        // One plain run holding the tag itself. If the label read the typed text as markup, there
        // would be a bold "x" instead.
        Assert.Equal(new[] { TextRun.ForText("<b>x") }, f.Shown.Runs);
        // The placeholder must come back even though no event is raised, so it cannot depend on
        // the change event; the log keeps its single entry.
        f.Input.SetTextWithoutNotify("");
        Assert.True(f.Placeholder.IsVisible);
        Assert.Equal(new[] { "changed <b>x" }, f.Log);
    }

    [Fact]
    public void A_non_interactable_field_does_not_take_focus()
    {
        var f = Make();
        f.Input.Interactable = false;
        f.Ui.Tap(UiFixture.Center(f.Input));
        // A tap and a direct call are two separate ways to gain focus, and both must be refused.
        f.Input.ActivateInputField();
        Assert.False(f.Input.IsFocused);
        f.Ui.Events.TypeText("x");
        Assert.Equal("", f.Input.Text);
    }
}
