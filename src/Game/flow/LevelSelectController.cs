#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;

namespace Crestline.Game.Flow;

/// <summary>
/// The level select panel: a horizontally scrolled strip of ten pages, one per stage of five
/// levels, over five level buttons that stand for the levels of the page in view. Works out the
/// page from the strip's position, greys the levels not unlocked yet, and starts the chosen one.
/// Sits on the panel, which the level-over screen holds.
/// </summary>
public sealed class LevelSelectController : Component
{
    /// <summary>Pages of the strip, one per stage.</summary>
    public const int PageCount = 10;

    /// <summary>Level buttons, one per level of a stage.</summary>
    public const int ButtonCount = 5;

    // The strip's local x at which each page gives way to the next, highest first: above the
    // first value the strip shows page 1, at or below the last page 10.
    private static readonly float[] PageThresholds = { 777f, -666.5f, -2110.5f, -3555f, -4999.5f, -6444f, -7888.5f, -9333f, -10777f };

    // Given by the panel's builder: the profile (which levels are unlocked) and the campaign that starts one.
    [Required] private SaveLoad? saveLoad;
    [Required] private LevelController? levelController;
    /// <summary>The scrolled strip; its local x tells the page.</summary>
    public GameObject? content;
    /// <summary>Page in view, 1–10.</summary>
    public int currentScreen = 1;
    public Button? button1, button2, button3, button4, button5;
    public Label? button1Text, button2Text, button3Text, button4Text, button5Text;
    /// <summary>Caption of a level not unlocked yet.</summary>
    public Color grey = new(200 / 255f, 200 / 255f, 200 / 255f, 1f);
    /// <summary>Caption of an unlocked level.</summary>
    public Color white = new(1f, 1f, 1f, 1f);

    /// <summary>The page the strip shows at local x <paramref name="x"/>.</summary>
    public static int PageAt(float x)
    {
        for (int i = 0; i < PageThresholds.Length; i++)
            if (x > PageThresholds[i]) return i + 1;
        return PageCount;
    }

    /// <summary>The level button <paramref name="button"/> (1–5) stands for on page <paramref name="page"/> (1–10).</summary>
    public static int LevelOf(int page, int button) => ButtonCount * (page - 1) + button;

    // The line that says why a locked level does not start; given when the scene is composed.
    [Required] private Notice? notice;

    /// <summary>Gives the panel the notice that answers a press on a locked level.</summary>
    public void BindNotice(Notice banner) => notice = banner;

    /// <summary>Gives the panel the profile store and the campaign.</summary>
    public void Bind(SaveLoad profile, LevelController campaign)
    {
        saveLoad = profile;
        levelController = campaign;
    }

    protected override void Awake()
    {
        if (saveLoad == null) Log.Error("LevelSelectController was given no SaveLoad; only the first level can be chosen");
        if (levelController == null) Log.Error("LevelSelectController was given no LevelController; choosing a level will do nothing");
    }

    // Every opening of the panel, the first included: levels won since it was last open show unlocked.
    protected override void OnEnable()
    {
        GetScreen();
        SetLevelButtonsActive();
    }

    protected override void Update()
    {
        int before = currentScreen;
        GetScreen();
        if (currentScreen != before) SetLevelButtonsActive();
    }

    /// <summary>Sets <see cref="currentScreen"/> from the strip's local x.</summary>
    public void GetScreen()
    {
        var rt = content != null && !content.IsDestroyed ? content.GetComponent<RectTransform>() : null;
        if (rt != null) currentScreen = PageAt(rt.AnchoredPosition.X);
    }

    /// <summary>Makes the buttons of unlocked levels on the page in view pressable and captions them white, the others grey.</summary>
    public void SetLevelButtonsActive()
    {
        int reached = saveLoad != null ? saveLoad.levelReached : 1;
        bool page = currentScreen >= 1 && currentScreen <= PageCount;
        for (int k = 1; k <= ButtonCount; k++)
        {
            var button = ButtonFor(k);
            bool on = button != null ? button.Interactable : false;
            if (page)
            {
                on = reached >= LevelOf(currentScreen, k) || (currentScreen == 1 && k == 1);
                if (button != null) button.Interactable = on;
            }
            var caption = CaptionFor(k);
            if (caption != null) caption.Color = on ? white : grey;
        }
    }

    public void Button1Click() => Choose(1);
    public void Button2Click() => Choose(2);
    public void Button3Click() => Choose(3);
    public void Button4Click() => Choose(4);
    public void Button5Click() => Choose(5);

    /// <summary>A press on a greyed-out button (<paramref name="button"/>, 1 to 5): says the level is locked and what opens it.</summary>
    public void LockedClick(int button)
    {
        int level = Math.Clamp(LevelOf(currentScreen, button), 1, LevelController.LevelCount);
        int reached = saveLoad != null ? saveLoad.levelReached : 1;
        Notice.Show(notice, Scene, LockedText(level, reached));
    }

    /// <summary>What a press on locked <paramref name="level"/> says, with <paramref name="reached"/> the highest level open.</summary>
    public static string LockedText(int level, int reached)
        => level == reached + 1 ? $"Level {level} is locked: finish level {reached} first" : $"Level {level} is locked: finish the levels before it first";

    // Plays the button's level: the panel closes and the level is built behind a fade.
    private void Choose(int button)
    {
        if (levelController == null)
        {
            Log.Error($"LevelSelectController: no LevelController to start level {LevelOf(currentScreen, button)}");
            return;
        }
        levelController.currentLevel = Math.Clamp(LevelOf(currentScreen, button), 1, LevelController.LevelCount);
        levelController.CloseLevelSelect();
        levelController.Restart();
    }

    private Button? ButtonFor(int k) => k switch { 1 => button1, 2 => button2, 3 => button3, 4 => button4, 5 => button5, _ => null };

    private Label? CaptionFor(int k) => k switch { 1 => button1Text, 2 => button2Text, 3 => button3Text, 4 => button4Text, 5 => button5Text, _ => null };
}
