#nullable enable
namespace Crestline.Engine.Scenes;

/// <summary>
/// The scene a window runs and draws, one at a time. A scene opened over another (a recorded run
/// played back from a run-end card) leaves the one under it as it was: it is neither run nor drawn
/// meanwhile, and <see cref="Back"/> takes it up again where it stood. The host reads
/// <see cref="Current"/> every frame, so a switch asked for in the middle of a frame shows from the next.
/// </summary>
public sealed class SceneStage
{
    private readonly Stack<Scene> _below = new();

    public SceneStage(Scene first)
    {
        Current = first ?? throw new ArgumentNullException(nameof(first));
    }

    /// <summary>The scene being run and drawn.</summary>
    public Scene Current { get; private set; }

    /// <summary>The scene at the bottom, which every other was opened over: the one whose profile a closing window saves.</summary>
    public Scene Root => _below.Count == 0 ? Current : _below.Last();

    /// <summary>True when <see cref="Current"/> was opened over another scene.</summary>
    public bool CanGoBack => _below.Count > 0;

    /// <summary>Raised after <see cref="Current"/> has changed, with the new scene.</summary>
    public event Action<Scene>? Changed;

    /// <summary>Runs <paramref name="scene"/> instead of the current one, which waits beneath it.</summary>
    public void Open(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ReferenceEquals(scene, Current) || _below.Contains(scene)) throw new InvalidOperationException("That scene is on the stage already.");
        _below.Push(Current);
        Show(scene);
    }

    /// <summary>Leaves the current scene for the one it was opened over; false (and nothing changes) when there is none.</summary>
    public bool Back()
    {
        if (_below.Count == 0) return false;
        Show(_below.Pop());
        return true;
    }

    /// <summary>Puts <paramref name="scene"/> in place of the current one, which is let go (nothing waits beneath it any more).</summary>
    public void Replace(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _below.Clear();
        Show(scene);
    }

    private void Show(Scene scene)
    {
        Current = scene;
        Changed?.Invoke(scene);
    }
}
