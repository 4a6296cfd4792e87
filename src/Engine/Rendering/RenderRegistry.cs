using Crestline.Engine.Audio;
using Crestline.Engine.UI;

namespace Crestline.Engine.Rendering;

/// <summary>
/// What the host draws and plays: enabled cameras, renderers, canvases and audio sources, the
/// order of the sorting layers, and named sprite sheets for inline sprites in text.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Renderer> _renderers = new();
    private int _registrations;

    public List<Camera> Cameras { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();

    /// <summary>The player's volumes and the game's mix trims, read by the host as it mixes the sources.</summary>
    public AudioMix AudioMix { get; } = new();

    /// <summary>Raised after any button of the scene is clicked (the game plays its click sound here).</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseButtonClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>Enabled buttons marked <see cref="Button.IsCancel"/>, wherever they are.</summary>
    internal int CancelButtons { get; set; }

    /// <summary>Enabled UI canvases, in the order they were enabled (see <see cref="Canvas.GetDrawOrder"/>).</summary>
    public List<Canvas> Canvases { get; } = new();

    /// <summary>Enabled world renderers, in no particular order (the host sorts).</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Sorting layers from back to front. Unknown names draw as "Default".</summary>
    public List<string> SortingLayers { get; } = new() { "Background", "Default", "Foreground", "Vehicle", "Effects" };

    /// <summary>Sprite sheets by name, for the markup &lt;sprite="name" index=N&gt;.</summary>
    public Dictionary<string, Sprite[]> SpriteSheets { get; } = new(StringComparer.Ordinal);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++) if (Cameras[i].GameObject.Tag == "MainCamera") return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>Index of a sorting layer from the back; unknown names give the index of "Default".</summary>
    public int SortingLayerIndex(string name)
    {
        int i = SortingLayers.IndexOf(name);
        return i >= 0 ? i : Math.Max(0, SortingLayers.IndexOf("Default"));
    }

    internal void AddRenderer(Renderer r)
    {
        r.RegistrationOrder = _registrations++;
        r.SortingLayerIndex = -1;
        _renderers.Add(r);
    }

    internal void RemoveRenderer(Renderer r)
    {
        int i = _renderers.IndexOf(r);
        if (i < 0) return;
        int last = _renderers.Count - 1;
        _renderers[i] = _renderers[last];
        _renderers.RemoveAt(last);
    }
}
