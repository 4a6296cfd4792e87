using System.Numerics;
using Crestline.Engine.Audio.Synthesis;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The in-run display "In Game UI": distance (top centre), level (under it), speed with its unit
/// (top right), the mode, garage and level-select buttons (top left) and the damage display
/// (bottom left: the vehicle outline between the rear and front wear percentages).
/// </summary>
internal sealed class InGameUi
{
    /// <summary>Scale of the damage display: its inner layout is in the units of the vehicles' icon table.</summary>
    public const float DamageDisplayScale = 0.42f;

    public GameObject Root { get; private init; }
    public Label Distance { get; private init; }
    public Label Level { get; private init; }
    public Label Speed { get; private init; }
    public Label SpeedUnits { get; private init; }
    public Button GarageButton { get; private init; }
    public Button ModeButton { get; private init; }
    public Label ModeButtonText { get; private init; }
    public Button LevelSelectButton { get; private init; }
    public Image VehicleDamageIcon { get; private init; }
    public Label FrontPercentage { get; private init; }
    public Label RearPercentage { get; private init; }
    public StuntCallOut StuntCallOut { get; private init; }

    /// <summary>Builds the display; its speed caption follows <paramref name="profile"/>'s unit.</summary>
    public static InGameUi Build(Scene s, HudArt art, Profile.SaveLoad profile)
    {
        var root = s.CreateObject("In Game UI");
        UiKit.ScreenCanvas(root, 0);
        var t = root.Transform;

        // Distance: the number the run is about, large and in the middle.
        var distancePanel = UiKit.Rect(s, "Distance Panel", t, new(0.5f, 1), new(0, -26), new(640, 128), new(0.5f, 1));
        UiKit.Panel(distancePanel, UiKit.PanelColor, 34);
        var distance = UiKit.Text(UiKit.Fill(s, "Distance", distancePanel.Transform), "KM - 00.00", 88);

        var levelPill = UiKit.Rect(s, "Level Pill", t, new(0.5f, 1), new(0, -166), new(300, 66), new(0.5f, 1));
        UiKit.Panel(levelPill, HudArt.Gold, 33);
        var level = UiKit.Text(UiKit.Fill(s, "Level", levelPill.Transform), "LEVEL - 01", 40, color: HudArt.Ink, rim: false);

        // Speed: numerals with their unit, top right.
        var speedPanel = UiKit.Rect(s, "Speed Panel", t, new(1, 1), new(-32, -26), new(350, 128));
        UiKit.Panel(speedPanel, UiKit.PanelColor, 34);
        var speedRect = UiKit.Rect(s, "Speed", speedPanel.Transform, new(0, 0.5f), new(22, 0), new(190, 110), new(0, 0.5f));
        var speed = UiKit.Text(speedRect, "000", 88, TextAnchor.MiddleRight);
        var unitsRect = UiKit.Rect(s, "Speed Units", speedPanel.Transform, new(0, 0.5f), new(226, -16), new(110, 50), new(0, 0.5f));
        var units = UiKit.Text(unitsRect, "KM/H", 32, TextAnchor.MiddleLeft, Color.FromHex("#ffd66e"));
        var unitsCaption = units.GameObject.AddComponent<SpeedUnitsCaption>();
        unitsCaption.caption = units;
        unitsCaption.Bind(profile);

        // Buttons, top left. Mode first: it is the one shown from the start.
        // Wide enough for the longer caption, "Challenge" over "Mode".
        var mode = UiKit.Rect(s, "Mode Button", t, new(0, 1), new(32, -26), new(268, 128));
        var modeButton = UiKit.Button(mode, UiKit.ModeColor, 30);
        UiKit.Picture(UiKit.Rect(s, "Icon", mode.Transform, new(0, 0.5f), new(16, 0), new(80, 80), new(0, 0.5f)), art.Mode);
        var modeText = UiKit.Text(UiKit.Rect(s, "Change Mode Text", mode.Transform, new(0, 0.5f), new(102, 0), new(158, 96), new(0, 0.5f)),
            "MODE", 28, TextAnchor.MiddleLeft);

        var garage = UiKit.Rect(s, "Garage Button", t, new(0, 1), new(320, -26), new(128, 128));
        var garageButton = UiKit.Button(garage, UiKit.AgainColor, 30);
        UiKit.Picture(UiKit.Fill(s, "Icon", garage.Transform, 18), art.Garage);

        var levels = UiKit.Rect(s, "Level Select Button", t, new(0, 1), new(468, -26), new(128, 128));
        var levelsButton = UiKit.Button(levels, UiKit.GoColor, 30);
        UiKit.Picture(UiKit.Fill(s, "Icon", levels.Transform, 18), art.LevelSelect);

        // The garage shows once the player has a name; level select only in the challenge mode;
        // the run statistics switch them from there.
        garage.GameObject.SetActive(false);
        levels.GameObject.SetActive(false);

        var (icon, front, rear) = BuildDamageDisplay(s, t, art);

        // Stunt call-outs: above the road's middle, where the eye is, under the top row.
        var callOutRect = UiKit.Rect(s, "Stunt Call Out", t, new(0.5f, 0.5f), new(0, 170), new(900, 230));
        var callOutText = UiKit.Text(UiKit.Fill(s, "Text", callOutRect.Transform, 0), "", 64, TextAnchor.UpperCenter, HudArt.Gold);
        var callOut = callOutRect.GameObject.AddComponent<StuntCallOut>();
        callOut.label = callOutText;
        callOut.hud = t;

        // On a narrow window the distance and level sit between the corner buttons, smaller.
        var fit = root.AddComponent<HudTopRowFit>();
        fit.centre = new[] { distancePanel, levelPill };
        fit.left = new[] { mode, garage, levels };
        fit.right = new[] { speedPanel };

        return new InGameUi
        {
            Root = root,
            Distance = distance,
            Level = level,
            Speed = speed,
            SpeedUnits = units,
            ModeButton = modeButton,
            ModeButtonText = modeText,
            GarageButton = garageButton,
            LevelSelectButton = levelsButton,
            VehicleDamageIcon = icon,
            FrontPercentage = front,
            RearPercentage = rear,
            StuntCallOut = callOut,
        };
    }

    // The inner layout is in the icon table's units (an icon is about 625 wide), scaled down as a
    // whole, so the roster can place each vehicle's outline by the table's numbers.
    private static (Image icon, Label front, Label rear) BuildDamageDisplay(Scene s, Transform parent, HudArt art)
    {
        const float width = 1160, height = 330;
        var display = UiKit.Rect(s, "Damage Display", parent, new(0, 0), new(32, 32), new(width, height));
        display.Transform.LocalScale = new Vector3(DamageDisplayScale, DamageDisplayScale, 1);
        UiKit.Panel(display, UiKit.PanelColor, 80);

        // The table's positions are offsets from this point; they put the outline's centre about
        // (81.6, -34) from it and its wheels on a common line, so the holder sits that much left
        // of and above the panel's middle.
        var holder = UiKit.Rect(s, "Damage Icon Holder", display.Transform, new(0.5f, 0.5f), new(-81.6f, 34f), Vector2.Zero);
        var iconRect = UiKit.Rect(s, "Vehicle Damage Icon", holder.Transform, new(0.5f, 0.5f), new(81.59998f, -33f), new(625.2f, 216.98f), new(0.5f, 0.5f));
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.Sprite = art.CarOutline;
        icon.RaycastTarget = false;

        var rearRect = UiKit.Rect(s, "Rear Percentage", display.Transform, new(0, 0.5f), new(34, 0), new(200, 150), new(0, 0.5f));
        var rear = UiKit.Text(rearRect, "0%", 84, TextAnchor.MiddleLeft);
        var frontRect = UiKit.Rect(s, "Front Percentage", display.Transform, new(1, 0.5f), new(-34, 0), new(200, 150), new(1, 0.5f));
        var front = UiKit.Text(frontRect, "0%", 84, TextAnchor.MiddleRight);
        return (icon, front, rear);
    }
}
