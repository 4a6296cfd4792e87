/*
 * Prints each visible label's box and drawn rectangle to the test output for reading; it asserts
 * nothing itself.
 */
using Xunit.Abstractions;

namespace Crestline.EndToEnd.Tests.Layout;

public class LayoutDump(ITestOutputHelper output)
{
    [Theory]
    [InlineData(800, 600, null, true)]
    public void Dump(int w, int h, string screen, bool endless)
    {
        var l = ScreenLayout.Open(w, h, screen, endless);
        output.WriteLine(l.Describe());
    }
}
