namespace Crestline.Game.Content.Art;

/// <summary>Which damage stage and patchwork variant each section of a car is drawn with.</summary>
internal readonly record struct CarLook(int Rear, int Body, int Front, int PatchRear = 0, int PatchBody = 0, int PatchFront = 0)
{
    public static CarLook Intact => default;

    public int Stage(CarPart part) => part switch { CarPart.Rear => Rear, CarPart.Front => Front, _ => Body };

    public int Patch(CarPart part) => part switch { CarPart.Rear => PatchRear, CarPart.Front => PatchFront, _ => PatchBody };
}
