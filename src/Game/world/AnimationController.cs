using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Scenes;


namespace Crestline.Game.World;

/// <summary>
/// Steps the sprite of its object's <see cref="SpriteRenderer"/> through <see cref="frames"/>, one
/// frame every <see cref="frameLength"/> seconds of game time. Past the last frame it starts over
/// (<see cref="loop"/>), destroys its object (<see cref="destroyAtEnd"/>), or holds the last frame.
/// Starts playing at start unless <see cref="spawnPaused"/>. Each step advances first and then
/// shows, so the first frame shown after <see cref="Play"/> is the one after <see cref="frameNum"/>.
/// Needs at least one frame and a frame length above zero.
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>Index of the frame shown last.</summary>
    public int frameNum;

    /// <summary>The frames, in order.</summary>
    public List<Sprite> frames = new();

    /// <summary>The picture <see cref="Reset"/> goes back to (a bird's perched pose, say).</summary>
    public Sprite initialFrame;

    /// <summary>Seconds each frame is shown.</summary>
    public float frameLength;

    /// <summary>Start over after the last frame.</summary>
    public bool loop;

    /// <summary>Without <see cref="loop"/>: destroy the object after the last frame.</summary>
    public bool destroyAtEnd;

    /// <summary>Wait for <see cref="Play"/> instead of playing at start.</summary>
    public bool spawnPaused;

    private SpriteRenderer _renderer;
    private Action _step;
    private Crestline.Engine.Routines.Timer _timer;
    private float _timerInterval;
    private bool _playing;

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a one-shot run).</summary>
    public bool IsPlaying => _playing;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (!spawnPaused) Play();
        else if (frameLength > 0f && float.IsFinite(frameLength))
        {
            // The timer is made now, with the object, and only restarted when the animation plays:
            // a bird that takes off mid-run then makes nothing.
            _step ??= SetFrame;
            _timer = InvokeRepeating(_step, frameLength, frameLength);
            _timerInterval = frameLength;
            _timer.Cancel();
        }
    }

    /// <summary>Steps to the next frame after <see cref="frameLength"/> seconds, and on every <see cref="frameLength"/> after; restarts the beat when already playing.</summary>
    public void Play()
    {
        if (frames == null || frames.Count == 0)
            throw new InvalidOperationException($"AnimationController on '{Name}' has no frames to play.");
        if (!(frameLength > 0f) || !float.IsFinite(frameLength))
            throw new InvalidOperationException($"AnimationController on '{Name}' needs a frame length above 0 seconds, got {frameLength}.");
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer == null)
            throw new InvalidOperationException($"AnimationController on '{Name}' needs a SpriteRenderer on the same object.");
        // One timer for the animation's whole life: playing again restarts it rather than making another.
        if (_timer != null && _timerInterval == frameLength) _timer.Restart(frameLength);
        else
        {
            _timer?.Cancel();
            _step ??= SetFrame;
            _timer = InvokeRepeating(_step, frameLength, frameLength);
            _timerInterval = frameLength;
        }
        _playing = true;
    }

    /// <summary>Ends the frame steps; the frame shown stays.</summary>
    public void Stop()
    {
        _timer?.Cancel();
        _playing = false;
    }

    /// <summary>Shows <see cref="initialFrame"/> (the frame count is left as it is).</summary>
    public void Reset()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null) _renderer.Sprite = initialFrame;
    }

    /// <summary>Advances one frame and shows it; past the last frame it loops, destroys the object or holds.</summary>
    public void SetFrame()
    {
        if (frames == null || frames.Count == 0)
        {
            // The frames were taken away while playing: stop rather than throw out of the frame loop.
            Stop();
            Log.Error($"AnimationController on '{Name}' lost its frames while playing; stopped");
            return;
        }
        frameNum++;
        if (frameNum > frames.Count - 1)
        {
            if (loop) frameNum = 0;
            else
            {
                if (destroyAtEnd)
                {
                    Stop();
                    Destroy(GameObject);
                }
                return;
            }
        }
        if (_renderer != null) _renderer.Sprite = frames[frameNum];
    }
}
