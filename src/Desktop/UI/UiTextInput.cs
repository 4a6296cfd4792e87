using System.Text;
using Crestline.Desktop.Rendering;
using Crestline.Engine.Hosting;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.Desktop.UI;

/// <summary>
/// Hands the window's typed text to the scene's event system, in the order it was typed: characters
/// in runs (one <see cref="EventSystem.TypeText"/> per run), Backspace and Enter between them. With no
/// event system the text is dropped, so it does not land in a field focused later.
/// </summary>
public static class UiTextInput
{
    /// <summary>Empties <paramref name="queue"/> into <paramref name="events"/> (or nowhere when null); <paramref name="scratch"/> collects character runs.</summary>
    public static void Deliver(TextInputQueue queue, EventSystem events, StringBuilder scratch)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(scratch);
        if (events == null) { queue.Clear(); return; }
        scratch.Clear();
        while (queue.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case TextInputKind.Character:
                    scratch.Append(e.Character);
                    break;
                case TextInputKind.Backspace:
                    Flush(events, scratch);
                    events.Backspace();
                    break;
                case TextInputKind.Enter:
                    Flush(events, scratch);
                    events.Submit();
                    break;
            }
        }
        Flush(events, scratch);
    }

    private static void Flush(EventSystem events, StringBuilder scratch)
    {
        if (scratch.Length == 0) return;
        events.TypeText(scratch.ToString());
        scratch.Clear();
    }
}
