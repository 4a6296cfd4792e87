namespace Crestline.Engine.UI;

/// <summary>Which characters an <see cref="InputField"/> accepts.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
}
