namespace Hillweave;

/// <summary>
/// Draw order of the ground's planes inside the "Foreground" sorting layer (used as the renderers'
/// sorting order): the top plane's band lies furthest back, the front plane over it, the detail band in front.
/// </summary>
public static class RenderQueue
{
    /// <summary>The top plane: the surface band that recedes behind the ground line.</summary>
    public const int Background = 0;

    /// <summary>The front plane: the earth under the ground line.</summary>
    public const int FrontPlane = 1;

    /// <summary>The detail plane: the strata band just in front of the front plane.</summary>
    public const int DetailPlane = 2;

    /// <summary>The sorting layer of every drawn plane.</summary>
    public const string SortingLayer = "Foreground";
}
