namespace Crestline.Game.Content.Art;

/// <summary>The three renderable sections a car is cut into; each wears and is drawn on its own.</summary>
internal enum CarPart
{
    Rear,
    Body,
    Front,
}
