using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Run;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The stunt call-out of the in-run display: "FLIP! +10" pops up over the road the moment a stunt is
/// done, stays <see cref="ShowSeconds"/> and fades; stunts close together stack, newest at the bottom,
/// at most <see cref="MaxLines"/>. Kept clear of the display's other pieces: it sits above the middle
/// of the window and moves down under any piece that would cover it (a tall window's top row and
/// leaderboard). Sits on its own rectangle on the in-run display; counts real time, so a slowed
/// crash does not hold it up.
/// </summary>
public sealed class StuntCallOut : Component
{
    /// <summary>Seconds a call-out stays up, the fade included.</summary>
    public const float ShowSeconds = 1.8f;

    /// <summary>Call-outs shown at once.</summary>
    public const int MaxLines = 3;

    private const float FadeSeconds = 0.5f, PopSeconds = 0.18f;

    /// <summary>The text the call-outs are written in.</summary>
    [Required] public Label label;
    /// <summary>The display whose pieces the call-out keeps clear of.</summary>
    [Required] public Transform hud;
    /// <summary>Canvas units kept free between the call-out and a piece above it.</summary>
    public float gap = 16f;

    [Required] private RunSession _session;
    private readonly List<(string text, float age)> _lines = new();
    private RectTransform _rect;
    private Vector2 _home;
    private bool _homeKnown;
    private RefitWatch _watch;
    private CanvasGroup _group;

    /// <summary>Gives the call-out the run whose stunts it shows.</summary>
    public void Bind(RunSession session)
    {
        if (_session != null) _session.StuntDone -= OnStunt;
        _session = session;
        if (_session != null) _session.StuntDone += OnStunt;
    }

    /// <summary>The call-outs up now, oldest first.</summary>
    public IReadOnlyList<string> Shown => _lines.ConvertAll(l => l.text);

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.BlocksRaycasts = false;
        if (label != null) label.Text = "";
    }

    protected override void OnDestroy()
    {
        if (_session != null) _session.StuntDone -= OnStunt;
    }

    private void OnStunt(RunSession run, Stunt stunt)
    {
        if (_lines.Count == MaxLines) _lines.RemoveAt(0);
        _lines.Add((Stunts.CallOut(stunt), 0f));
        Write();
    }

    protected override void Update()
    {
        if (_lines.Count == 0) return;
        float dt = Time.UnscaledDeltaTime;
        bool gone = false;
        for (int i = _lines.Count - 1; i >= 0; i--)
        {
            var (text, age) = _lines[i];
            age += dt;
            if (age >= ShowSeconds) { _lines.RemoveAt(i); gone = true; }
            else _lines[i] = (text, age);
        }
        if (gone) Write();
        if (_lines.Count == 0) return;
        // The newest line pops in; the whole call-out fades with its oldest line.
        float newest = _lines[^1].age, oldest = _lines[0].age;
        float pop = newest < PopSeconds ? 1f + 0.25f * (1f - newest / PopSeconds) : 1f;
        Transform.LocalScale = new Vector3(pop, pop, 1f);
        _group.Alpha = Math.Clamp((ShowSeconds - oldest) / FadeSeconds, 0f, 1f);
    }

    protected override void LateUpdate()
    {
        if (hud == null || _rect == null) return;
        if (_watch.Changed(Scene, CardFit.ShownMask(hud))) Fit();
    }

    private void Write()
    {
        if (label != null) label.Text = string.Join("\n", _lines.ConvertAll(l => l.text));
        if (_lines.Count == 0)
        {
            _group.Alpha = 0f;
            Transform.LocalScale = Vector3.One;
        }
        else _group.Alpha = 1f;
    }

    /// <summary>Places the call-out for the window and the display as they are now: at home, or under the lowest piece it would meet.</summary>
    public void Fit()
    {
        if (!_homeKnown)
        {
            _home = _rect.AnchoredPosition;
            _homeKnown = true;
        }
        var scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.One;
        _rect.AnchoredPosition = _home;
        float k = _rect.ScreenScale;
        if (k > 0)
        {
            var me = _rect.GetScreenRect();
            float top = me.YMax;
            for (int i = 0; i < hud.ChildCount; i++)
            {
                var child = hud.GetChild(i).GameObject;
                if (child == GameObject || !child.ActiveInHierarchy) continue;
                var rt = child.GetComponent<RectTransform>();
                if (rt == null || !CardFit.DrawsSomething(child)) continue;
                var r = rt.GetScreenRect();
                if (r.Width >= Scene.Input.ScreenWidth * 0.9f) continue; // a full-screen layer
                if (!(r.X < me.XMax && me.X < r.XMax)) continue;         // beside it
                if (r.Center.Y <= me.Center.Y) continue;                 // below it: the damage box keeps the bottom
                top = MathF.Min(top, r.Y - gap * k);
            }
            _rect.AnchoredPosition = _home - new Vector2(0f, (me.YMax - top) / k);
        }
        Transform.LocalScale = scale;
    }
}
