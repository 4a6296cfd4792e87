namespace Crestline.Engine.Rendering.Drawing;

/// <summary>How a painted colour combines with what is already on the canvas (all in premultiplied alpha).</summary>
public enum BlendMode
{
    /// <summary>Source over destination: ordinary painting.</summary>
    Normal,
    /// <summary>Darkens by multiplying colours, for shading and dirt over painted surfaces.</summary>
    Multiply,
    /// <summary>Lightens (the inverse of multiply), for highlights and glows.</summary>
    Screen,
    /// <summary>Adds and clamps, for light that piles up.</summary>
    Add,
    /// <summary>Removes destination alpha by the painted coverage and alpha; the colour is ignored.</summary>
    Erase,
}
