namespace Crestline.Engine.UI;

/// <summary>The direction a filled <see cref="Image"/> grows in.</summary>
public enum FillMethod
{
    /// <summary>Grows along x; origin 0 from the left, 1 from the right.</summary>
    Horizontal,
    /// <summary>Grows along y; origin 0 from the bottom, 1 from the top.</summary>
    Vertical,
}
