#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Colours a garage vehicle button by what a tap would do: green for the selected vehicle, blue
/// for one owned and ready to select, amber for one the balance can buy, slate for one still out
/// of reach. The garage changes only the caption and whether the button takes presses.
/// </summary>
public sealed class VehicleButtonLook : Component
{
    public static readonly Color SelectedColor = Color.FromHex("#2fb36b");
    public static readonly Color OwnedColor = Color.FromHex("#3a7bd5");
    public static readonly Color BuyColor = Color.FromHex("#f28a1d");
    public static readonly Color OutOfReachColor = Color.FromHex("#5b6776");

    // The garage whose prices and balance colour the button, given by the screen's builder.
    [Required] private Garage? garage;

    /// <summary>Gives the button the garage whose prices and balance colour it.</summary>
    public void Bind(Garage owner) => garage = owner;
    /// <summary>The vehicle index the button buys or selects.</summary>
    public int vehicleIndex;
    public Button? button;
    public Image? image;

    protected override void Update()
    {
        if (garage == null || garage.Profile == null || button == null || image == null) return;
        image.Color = ColorFor(garage, vehicleIndex, button.Interactable);
    }

    /// <summary>The colour of vehicle <paramref name="index"/>'s button; <paramref name="interactable"/> false marks the selected one.</summary>
    public static Color ColorFor(Garage garage, int index, bool interactable)
    {
        var profile = garage.Profile;
        if (!interactable) return SelectedColor;
        if (profile != null && profile.IsVehicleOwned(index)) return OwnedColor;
        var row = garage.Vehicles[index];
        int balance = row.PricedInParts ? garage.Parts : profile?.coins ?? 0;
        return balance >= row.Price ? BuyColor : OutOfReachColor;
    }
}
