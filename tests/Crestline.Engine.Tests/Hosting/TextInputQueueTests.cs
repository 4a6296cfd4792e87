/*
 * Checks how TextInputQueue turns pushed text into typed, backspace and enter events, what it does
 * when full, and that it refuses control characters as typed text. Reading is destructive, so the
 * tests finish by checking that nothing is left.
 */
using Crestline.Engine.Hosting;


namespace Crestline.Engine.Tests;

public class TextInputQueueTests
{
    private static List<TextInputEvent> Drain(TextInputQueue q)
    {
        var list = new List<TextInputEvent>();
        while (q.TryDequeue(out var e)) list.Add(e);
        return list;
    }

    [Fact]
    public void Typed_text_comes_out_in_order_with_backspace_and_enter()
    {
        var q = new TextInputQueue();
        // "\r\n" gives a single Enter, while a lone '\r' or '\n' gives one each; the bell
        // character at the end yields no event.
        q.PushText("ab\bc\r\nd\re\nf\u0007");
        Assert.Equal(new[]
        {
            TextInputEvent.Typed('a'), TextInputEvent.Typed('b'), TextInputEvent.Backspace, TextInputEvent.Typed('c'),
            TextInputEvent.Enter, TextInputEvent.Typed('d'), TextInputEvent.Enter, TextInputEvent.Typed('e'), TextInputEvent.Enter, TextInputEvent.Typed('f'),
        }, Drain(q));
        Assert.False(q.TryDequeue(out _));
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_and_counts_them()
    {
        var q = new TextInputQueue();
        // Pushes 44 events too many, so indexes 0 to 43 are lost and the first survivor is index
        // 44: 44 % 26 = 18, the letter 'S'.
        for (int i = 0; i < TextInputQueue.Capacity + 44; i++) q.Push(TextInputEvent.Typed((char)('A' + i % 26)));
        Assert.Equal(TextInputQueue.Capacity, q.Count);
        Assert.Equal(44, q.Dropped);
        Assert.True(q.TryDequeue(out var first));
        Assert.Equal((char)('A' + 44 % 26), first.Character);
        q.Clear();
        Assert.Equal(0, q.Count);
        Assert.False(q.TryDequeue(out _));
    }

    [Fact]
    public void A_control_character_is_not_typed_text()
    {
        var q = new TextInputQueue();
        Assert.Throws<ArgumentException>(() => q.Push(TextInputEvent.Typed('\b')));
        Assert.Equal(0, q.Count);
    }
}
