namespace Crestline.Desktop.UI.Text;

/// <summary>
/// What <see cref="TextLayout"/> needs to know about a font at one size, in pixels. The UI's
/// implementation measures with FontStashSharp; tests use fixed-width fakes.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight { get; }

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Baseline { get; }

    /// <summary>Height of capital letters above the baseline.</summary>
    float CapHeight { get; }

    /// <summary>The font's em: how tall an inline sprite is drawn.</summary>
    float EmSize { get; }

    /// <summary>
    /// How far the pen moves over <paramref name="length"/> characters of <paramref name="text"/> from
    /// <paramref name="start"/>, regular or bold; widths of consecutive pieces add up to the width of the whole.
    /// </summary>
    float Advance(string text, int start, int length, bool bold);
}
