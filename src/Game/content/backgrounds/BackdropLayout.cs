namespace Crestline.Game.Content.Backgrounds;

/// <summary>
/// Sizes and places of the three background layers, in world units for a camera of orthographic
/// size 3.7 centred on (0, 0) (the framing scales them with the lens). The view is then 7.4
/// units high; the vehicle sits about a unit below the middle with the ground under it, so the
/// near hills show just above the ground, the far hills above them, and the top third is sky.
/// Pictures are drawn at about 150 pixels a unit: crisp at 1080p (146 pixels a unit), slightly
/// soft at 1440p, which suits things far away.
/// </summary>
internal static class BackdropLayout
{
    public const float ReferenceSize = 3.7f;

    /// <summary>Half the width of every layer's quad: wider than any screen shape will show.</summary>
    public const float HalfWidth = 15f;

    /// <summary>Lowest edge of the layers' plain-colour skirts, well below the view.</summary>
    public const float SkirtBottom = -4.4f;

    public const int SkyWidth = 1536, SkyHeight = 864;
    public const float SkyTop = 4.1f, SkyBottom = -4.1f;

    public const int FarWidth = 2048, FarHeight = 512;
    public const float FarPixelsPerUnit = 150f;
    public const float FarTop = 1.5f;

    public const int NearWidth = 2048, NearHeight = 480;
    public const float NearPixelsPerUnit = 160f;
    public const float NearTop = 0.4f;

    /// <summary>How far the layers appear to move for each unit the vehicle drives (1 would be the ground itself).</summary>
    public const float FarParallax = 0.1f, NearParallax = 0.25f;

    /// <summary>Depths behind the camera's subject: sky farthest.</summary>
    public const float SkyDepth = 120f, FarDepth = 115f, NearDepth = 110f;

    public static float SkyPixelsPerUnit => SkyHeight / (SkyTop - SkyBottom);
    public static float FarWorldWidth => FarWidth / FarPixelsPerUnit;
    public static float NearWorldWidth => NearWidth / NearPixelsPerUnit;
    public static float FarBottom => FarTop - FarHeight / FarPixelsPerUnit;
    public static float NearBottom => NearTop - NearHeight / NearPixelsPerUnit;

    /// <summary>Texture widths per world unit driven that give the layer its parallax.</summary>
    public static float FarScrollSpeed => FarParallax / FarWorldWidth;
    public static float NearScrollSpeed => NearParallax / NearWorldWidth;

}
