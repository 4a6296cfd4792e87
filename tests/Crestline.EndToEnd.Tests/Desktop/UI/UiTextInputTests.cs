/*
 * Checks how typed characters travel from a TextInputQueue through UiTextInput.Deliver to a
 * focused InputField. Make builds a small canvas with one field and records what the field
 * submits; each test then queues text, delivers it once and looks at the field and the queue.
 * Focus has to be given before delivery.
 */
using System.Numerics;
using System.Text;
using Crestline.Desktop;
using Crestline.Desktop.UI;
using Crestline.Engine.Hosting;
using Crestline.Engine.Inputs;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.EndToEnd.Tests;

public class UiTextInputTests
{
    private sealed class Form
    {
        public Scene Scene;
        public InputField Field;
        public readonly List<string> Submitted = new();
    }

    /// <summary>
    /// Passing false leaves out only the EventSystem object; the canvas, the field and its label
    /// are built either way.
    /// </summary>
    private static Form Make(bool withEventSystem = true)
    {
        var f = new Form { Scene = new Scene() };
        f.Scene.Input.SetScreenSize(1920, 1080);
        f.Scene.Build(s =>
        {
            if (withEventSystem) s.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var root = canvas.AddComponent<RectTransform>();
            var box = s.CreateObject("Field", root.Transform);
            box.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 80));
            box.AddComponent<Image>();
            f.Field = box.AddComponent<InputField>();
            var text = s.CreateObject("Text", box.Transform);
            text.AddComponent<RectTransform>().StretchToParent();
            f.Field.TextComponent = text.AddComponent<Label>();
        });
        f.Field.OnSubmit.AddListener(t => f.Submitted.Add(t));
        f.Scene.Tick(1 / 60f);
        return f;
    }

    [Fact]
    public void Typed_text_reaches_the_focused_field_in_the_order_it_was_typed()
    {
        var f = Make();
        f.Field.ActivateInputField();
        var queue = new TextInputQueue();
        // Traced: a and b are typed, the backspace takes b away, c makes "ac", and the newline
        // submits that and ends the edit before "dropped" is reached.
        queue.PushText("ab\bc\ndropped");
        UiTextInput.Deliver(queue, EventSystem.Current(f.Scene), new StringBuilder());

        Assert.Equal("ac", f.Field.Text);
        Assert.Equal(new[] { "ac" }, f.Submitted);  // Enter submitted what was typed before it...
        Assert.False(f.Field.IsFocused);            // ...ended the edit, so the rest went nowhere
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Without_an_event_system_typed_text_is_dropped()
    {
        var f = Make(withEventSystem: false);
        var queue = new TextInputQueue();
        queue.PushText("abc");
        // The queue must be emptied even with nobody to receive it, or stale text would wait for a
        // later delivery.
        UiTextInput.Deliver(queue, null, new StringBuilder());
        Assert.Equal(0, queue.Count);
        Assert.Equal("", f.Field.Text);
    }
}
