using Crestline.Desktop.Audio;
using Crestline.Desktop.Input;
using Crestline.Desktop.Rendering;
using Crestline.Desktop.Text;
using Crestline.Engine.Audio;
using Crestline.Engine.Hosting;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Engine.UI;
using Crestline.Game;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// The desktop window around a scene. Each frame: input is gathered into touches
/// (<see cref="InputRouter"/>), the layers' <see cref="IHostLayer.BeforeTick"/> run, the scene runs one
/// frame, the audio follows (<see cref="Audio"/>); then the world is drawn (<see cref="World"/>), then
/// every layer in the order added (<see cref="AddLayer"/>; the UI renderer goes there), then, in debug
/// builds, the overlay. The window is resizable, 1280×720 at first, titled "Crestline"; F11 toggles
/// borderless full screen; M mutes and unmutes (unless a text field takes the keys); the frame rate follows <see cref="Time.TargetFrameRate"/> on a fixed step.
/// With <see cref="LaunchOptions.Frames"/> set, every frame is exactly 1/60 s of game time and the host
/// quits after that many (writing <see cref="LaunchOptions.Screenshot"/> first), so such runs repeat exactly.
/// Closing flushes the profile and closes the log.
/// </summary>
public sealed class CrestlineHost : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string WindowTitle = "Crestline";

    /// <summary>Game seconds of one frame in a counted (<c>--frames</c>) run.</summary>
    public const float CountedFrameDelta = 1f / 60f;

    // Every so many frames, GPU copies of textures the game dropped are released.
    private const int TextureSweepFrames = 600;

    private readonly GraphicsDeviceManager _graphics;
    private readonly List<IHostLayer> _layers = new();
    private readonly bool _counted;
    private IHostLayer _overlay = null; // the debug overlay: made in Debug builds only
    private SpriteBatch _blit;
    private WindowPixels _windowPixels;
    private bool _loaded;
    private bool _shutDown;
    private bool _finished;
    private bool _f11Held;
    private bool _fullScreenRequested;
    private bool _mHeld, _muteRequested;
    private bool _applyingSize;
    private int _windowedWidth = DefaultWidth, _windowedHeight = DefaultHeight;
    private int _appliedFrameRate = int.MinValue;
    private long _frames;
    private long _clientSizeFrame = -1;
    private Point _clientSize;
    private readonly bool _isGame;
    private bool _firstFrameShown;
    private string _closeRequestedBy;

    /// <param name="options">The parsed command line.</param>
    /// <param name="services">Log, profile store and the rest, made for this launch.</param>
    /// <param name="createScene">Builds the scene; the game's main scene when null.</param>
    public CrestlineHost(LaunchOptions options, EngineServices services, Func<EngineServices, LaunchOptions, Scene> createScene = null)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        ArgumentNullException.ThrowIfNull(services);
        if (options.Headless) throw new ArgumentException("A headless launch runs without a host window; use HeadlessRunner.", nameof(options));
        _counted = options.Frames.HasValue;
        if (options.WindowSize is var (width, height)) (_windowedWidth, _windowedHeight) = (width, height);

        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false, // full screen is a borderless window at the desktop's size
            SynchronizeWithVerticalRetrace = !_counted,
            PreferMultiSampling = false,
        };
        Window.Title = WindowTitle;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        IsMouseVisible = true;
        // A counted run goes as fast as it can, one update per drawn frame.
        IsFixedTimeStep = !_counted;

        _isGame = createScene == null;
        Stage = new SceneStage((createScene ?? CrestlineGame.CreateScene)(services, options)
            ?? throw new InvalidOperationException("The scene factory returned no scene."));
        // A scene opened over the first (a replay watched from a run-end card) finds the stage in its
        // opener's services; the played-back scene is given the same stage when it is opened.
        services.Stage = Stage;
        Stage.Current.Services.Stage ??= Stage;
        Stage.Changed += scene => scene.Services.Stage ??= Stage;
        TextInput = new TextInputQueue();
        InputRouter = new InputRouter(Window, TextInput, Scene.Log);
        ApplyFrameRate();
    }

    /// <summary>How the game was launched.</summary>
    public LaunchOptions Options { get; }

    /// <summary>The scenes of this window: the one run and drawn, and the ones it was opened over.</summary>
    public SceneStage Stage { get; }

    /// <summary>The scene being run and drawn (<see cref="SceneStage.Current"/>).</summary>
    public Scene Scene => Stage.Current;

    /// <summary>Typed text waiting for the UI (filled by <see cref="InputRouter"/>).</summary>
    public TextInputQueue TextInput { get; }

    /// <summary>Mouse, touch, keys and pad to touches.</summary>
    public InputRouter InputRouter { get; }

    /// <summary>GPU copies of engine textures (shared by every drawer: world, UI, overlay).</summary>
    public TextureCache Textures { get; private set; }

    /// <summary>The triangle batch the world is drawn with; layers may use it too, between their own Begin and End.</summary>
    public PrimitiveBatch Primitives { get; private set; }

    /// <summary>Draws the cameras' view of the world.</summary>
    public WorldRenderer World { get; private set; }

    /// <summary>
    /// What each frame is drawn into before it is copied to the window. SDL's offscreen video driver keeps
    /// its surface at the size the window was first made with (800×480), whatever size the window is given
    /// later; drawing into a target of the back buffer's size makes the picture, and the screenshot, the same
    /// with and without a display. Layers draw into it (it is bound while they draw).
    /// </summary>
    public RenderTarget2D FrameTarget { get; private set; }

    /// <summary>Samples per pixel asked of <see cref="FrameTarget"/> (the driver may give fewer).</summary>
    public int FrameSamples { get; init; } = 4;

    /// <summary>Text in the game's typeface.</summary>
    public TextRenderer Text { get; private set; }

    /// <summary>Plays the scene's audio sources.</summary>
    public AudioMixer Audio { get; private set; }

    /// <summary>0 after a clean run; 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Managed bytes allocated on the game thread by the host's updates and draws (scene frame included) after the first <see cref="WarmUpFrames"/> frames.</summary>
    public long SteadyAllocatedBytes { get; private set; }

    /// <summary>Frames left out of <see cref="SteadyAllocatedBytes"/> while caches and buffers fill.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Where each frame's update, physics and drawing times go (the hidden <c>--frame-times</c>); null for nowhere.</summary>
    public FrameTimeRecorder FrameTimes { get; init; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount => _frames;

    /// <summary>Back buffer (and frame) width in pixels.</summary>
    public int Width => GraphicsDevice.PresentationParameters.BackBufferWidth;

    /// <summary>Back buffer (and frame) height in pixels.</summary>
    public int Height => GraphicsDevice.PresentationParameters.BackBufferHeight;

    /// <summary>
    /// The window's inner size in pixels as the display server has it (the mouse is measured in it).
    /// After a full-screen request that no window manager carried out, SDL's own figure says the
    /// desktop's size; this one does not. Read once per frame (each read is a round trip to the
    /// display server) and kept for the rest of it.
    /// </summary>
    public Point ClientSize
    {
        get
        {
            if (_clientSizeFrame == _frames) return _clientSize;
            _clientSize = ReadClientSize();
            _clientSizeFrame = _frames;
            return _clientSize;
        }
    }

    private Point ReadClientSize()
    {
        if (_windowPixels != null && _windowPixels.TryGetSize(out int w, out int h)) return new Point(w, h);
        var client = Window.ClientBounds;
        return new Point(client.Width, client.Height);
    }

    /// <summary>Adds a layer drawn over the world, after the layers added before it; loaded at once if the host is running.</summary>
    public void AddLayer(IHostLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (_layers.Contains(layer)) throw new InvalidOperationException("That layer is already added.");
        _layers.Add(layer);
        if (_loaded) layer.Load(this);
    }

    /// <summary>Switches between a window and borderless full screen at the desktop's size.</summary>
    public void ToggleFullScreen()
    {
        _applyingSize = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                _windowedWidth = Width;
                _windowedHeight = Height;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
            }
            _graphics.ApplyChanges();
        }
        finally { _applyingSize = false; }
    }

    protected override void LoadContent()
    {
        var pp = GraphicsDevice.PresentationParameters;
        EnsureFrameTarget(pp.BackBufferWidth, pp.BackBufferHeight);
        Scene.Log.Log($"Graphics: {GraphicsDevice.Adapter.Description}, {pp.BackBufferWidth}x{pp.BackBufferHeight}, {FrameTarget.MultiSampleCount} samples a pixel");
        Textures = new TextureCache(GraphicsDevice);
        // With frame times recorded, the draw calls' time in the driver is kept apart from the game's own drawing.
        Primitives = new PrimitiveBatch(GraphicsDevice) { MeasureDriver = FrameTimes != null };
        World = new WorldRenderer(GraphicsDevice, Textures, Primitives, Scene.Log);
        Text = new TextRenderer(GraphicsDevice);
        _blit = new SpriteBatch(GraphicsDevice);
        _windowPixels = _counted ? null : WindowPixels.TryCreate(Window.Handle);
        Audio = new AudioMixer(Scene.Log);
#if DEBUG
        _overlay = new DebugOverlay();
        _overlay.Load(this);
#endif
        _loaded = true;
        foreach (var layer in _layers) layer.Load(this);
        base.LoadContent();
    }

    /// <summary>
    /// Asks the game to close at its next frame, the way closing the window does (the profile saved on the
    /// way out). Safe from any thread: the system's "please stop" signals arrive on one of their own.
    /// <paramref name="by"/> says who asked, for the log. False when a close was asked for already.
    /// </summary>
    public bool RequestClose(string by) => Interlocked.CompareExchange(ref _closeRequestedBy, by ?? "a request", null) == null;

    protected override void Update(GameTime gameTime)
    {
        if (Volatile.Read(ref _closeRequestedBy) != null && !_shutDown)
        {
            Scene.Log.Log($"{_closeRequestedBy}: closing the game");
            Exit();
            return;
        }
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // The scene this frame runs: one it opens or goes back to runs from the next frame.
        var scene = Scene;
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), physicsBefore = scene.Physics.StepTicks;
        long cpuStarted = FrameTimes != null ? ThreadCpuTime.Nanoseconds() : 0;
        ApplyFrameRate();
        HandleHostKeys();
        var pp = GraphicsDevice.PresentationParameters;
        var client = ClientSize;
        InputRouter.Update(scene, pp.BackBufferWidth, pp.BackBufferHeight, client.X, client.Y, IsActive);
        for (int i = 0; i < _layers.Count; i++) _layers[i].BeforeTick(this);

        float delta = FrameDelta(_counted, IsFixedTimeStep ? _appliedFrameRate : 0, gameTime.ElapsedGameTime);
        scene.Tick(delta);
        _frames++;
        Audio.Update(Scene, focused: IsActive);
        if (_frames % TextureSweepFrames == 0) Textures.ReleaseUnused();
        base.Update(gameTime);
        FrameTimes?.Updated(System.Diagnostics.Stopwatch.GetTimestamp() - started, scene.Physics.StepTicks - physicsBefore, ThreadCpuTime.Nanoseconds() - cpuStarted);
        CountAllocation(allocatedBefore);
    }

    protected override void Draw(GameTime gameTime)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        bool timed = FrameTimes != null;
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), cpuStarted = timed ? ThreadCpuTime.Nanoseconds() : 0;
        long driverBefore = Primitives.DriverNanoseconds;
        var device = GraphicsDevice;
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        EnsureFrameTarget(w, h);

        device.SetRenderTarget(FrameTarget);
        var full = new Viewport(0, 0, w, h);
        device.Viewport = full;
        device.ScissorRectangle = full.Bounds;
        device.Clear(Microsoft.Xna.Framework.Color.Black); // what no camera covers
        long gameDrawStarted = timed ? ThreadCpuTime.Nanoseconds() : 0;

        Primitives.ResetStats();
        World.Draw(Scene, w, h);
        for (int i = 0; i < _layers.Count; i++)
        {
            device.Viewport = full;
            device.ScissorRectangle = full.Bounds;
            _layers[i].Draw(this);
        }
        if (_overlay != null) { device.Viewport = full; device.ScissorRectangle = full.Bounds; _overlay.Draw(this); }
        long gameDrawEnded = timed ? ThreadCpuTime.Nanoseconds() : 0;
        device.SetRenderTarget(null);

        device.Viewport = new Viewport(0, 0, w, h);
        _blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(FrameTarget, Vector2.Zero, Microsoft.Xna.Framework.Color.White);
        _blit.End();
        base.Draw(gameTime);
        if (timed)
        {
            // The game's own drawing is the stretch between clearing the frame and resolving it, less the draw calls' time inside the driver.
            long cpu = ThreadCpuTime.Nanoseconds() - cpuStarted;
            long game = gameDrawEnded - gameDrawStarted - (Primitives.DriverNanoseconds - driverBefore);
            FrameTimes.Drawn(System.Diagnostics.Stopwatch.GetTimestamp() - started, cpu, game);
        }
        CountAllocation(allocatedBefore);
        if (_frames == 2 && _isGame)
        {
            // Making the first frame leaves the large-object heap full of holes; give them back once, now, not at a random later frame.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            var pictures = PictureCache.Shared;
            Scene.Log.Log($"First frame drawn {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start; pictures {pictures.Reads} read from disk, {pictures.Paints} painted; {GC.GetTotalAllocatedBytes() / 1048576.0:0} MB allocated so far");
            if (_isGame) Game.Content.Startup.StartupWarmUp.AfterFirstFrame(Scene.Services, Game.Content.Vehicles.VehicleTable.Standard);
        }

        if (_counted && !_finished && _frames >= Options.Frames.Value) FinishCountedRun();
    }

    /// <summary>
    /// The game time one update moves the scene on. With a fixed time step each update is one frame of the
    /// target rate, given as the very float a headless run and a replay's re-drive step by (1/60 s), not as
    /// the time span's rounding of it (166,666 ticks): that falls short by 4 parts in a million, and the
    /// physics steps then fall one frame later against the frames every tenth of a second, so the endless
    /// road is laid a frame apart and a run recorded in the window is not the run its replay drives.
    /// </summary>
    public static float FrameDelta(bool counted, int fixedRate, TimeSpan elapsed)
        => counted ? CountedFrameDelta : fixedRate > 0 ? 1f / fixedRate : (float)elapsed.TotalSeconds;

    private void CountAllocation(long allocatedBefore)
    {
        if (_frames <= WarmUpFrames) return;
        SteadyAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    private void EnsureFrameTarget(int w, int h)
    {
        if (FrameTarget != null && FrameTarget.Width == w && FrameTarget.Height == h) return;
        FrameTarget?.Dispose();
        // Multisampled where the driver allows: mesh and line edges come out smooth.
        FrameTarget = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, FrameSamples, RenderTargetUsage.DiscardContents);
    }

    private void FinishCountedRun()
    {
        _finished = true; // the loop may still draw a frame while it winds down
        if (_frames > WarmUpFrames)
            Scene.Log.Log($"Ran {_frames} frames; after warm-up the frame loop allocated {SteadyAllocatedBytes / (double)(_frames - WarmUpFrames):0.#} managed bytes a frame");
        if (FrameTimes != null)
        {
            try { FrameTimes.Write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Scene.Log.Error($"Frame times not written: {e.Message}"); }
        }
        if (Options.Screenshot != null)
        {
            try
            {
                Screenshot.Save(FrameTarget, Options.Screenshot);
                Scene.Log.Log($"Screenshot written: {Path.GetFullPath(Options.Screenshot)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Scene.Log.Error($"Screenshot not written to '{Options.Screenshot}': {e.Message}");
                ExitCode = 1;
            }
        }
        Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        ShutDown();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ShutDown();
            InputRouter.Dispose();
            foreach (var layer in _layers) (layer as IDisposable)?.Dispose();
            Text?.Dispose();
            _blit?.Dispose();
            FrameTarget?.Dispose();
            Primitives?.Dispose();
            Textures?.Dispose();
        }
        base.Dispose(disposing);
    }

    private void ShutDown()
    {
        if (_shutDown) return;
        _shutDown = true;
        // The player's settings and profile are the bottom scene's: a replay watched over it keeps its own in memory.
        var root = Stage.Root;
        try { root.FindComponent<Game.Flow.SoundControls>()?.SaveNow(); }
        catch (Exception e) { Scene.Log.Exception(e, "Saving the sound settings on exit"); }
        try
        {
            var prefs = root.Services.Preferences;
            prefs?.Flush();
            // Only a save that reached the disk is called one; a failed one has logged why already.
            string profile = prefs == null || prefs.IsDirty ? "profile not saved" : "profile saved";
            Scene.Log.Log($"Closing after {_frames} frames; {profile}.");
        }
        catch (Exception e) { Scene.Log.Exception(e, "Saving the profile on exit"); }
        Audio?.Dispose();
        Scene.Log.Dispose();
    }

    private void ApplyFrameRate()
    {
        int rate = Scene.Time.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        if (_counted) return;
        if (rate > 0)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
        }
        else IsFixedTimeStep = false; // as fast as the display allows
    }

    private void HandleHostKeys()
    {
        if (_muteRequested)
        {
            _muteRequested = false;
            // An M typed into the name field is a letter of the name, not the mute key.
            if (EventSystem.Current(Scene)?.FocusedInputField == null)
            {
                var mix = Scene.Rendering.AudioMix;
                mix.Muted = !mix.Muted;
            }
        }
        if (_fullScreenRequested)
        {
            _fullScreenRequested = false;
            ToggleFullScreen();
        }
        FollowWindowSize();
    }

    /// <summary>
    /// Draws at the window's real size. Asking for full screen sets the frame to the desktop's size,
    /// but what the window becomes is the window manager's call: without one (a bare X server, some
    /// tiling set-ups) the window keeps its size, and a frame drawn at the desktop's size would show
    /// only its corner. So whenever the window and the frame differ, the frame follows the window.
    /// </summary>
    private void FollowWindowSize()
    {
        if (_applyingSize || _counted) return;
        var client = ClientSize;
        if (client.X <= 0 || client.Y <= 0) return; // minimised
        var pp = GraphicsDevice.PresentationParameters;
        if (client.X == pp.BackBufferWidth && client.Y == pp.BackBufferHeight) return;
        Scene.Log.Log($"Window is {client.X}x{client.Y}, the frame {pp.BackBufferWidth}x{pp.BackBufferHeight}: drawing at the window's size");
        ApplyFrameSize(client.X, client.Y);
    }

    // Sizes the back buffer; the window events this raises are ours, not the player's.
    private void ApplyFrameSize(int width, int height)
    {
        _applyingSize = true;
        _clientSizeFrame = -1; // the window may change with the frame: read it afresh
        try
        {
            _graphics.PreferredBackBufferWidth = width;
            _graphics.PreferredBackBufferHeight = height;
            _graphics.ApplyChanges();
        }
        finally { _applyingSize = false; }
    }

    // Key events rather than polled state: a quick tap falls between two polls, and a held key repeats.
    private void OnKeyDown(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.M && !_mHeld) { _mHeld = true; _muteRequested = true; }
        if (e.Key != Keys.F11 || _f11Held) return;
        _f11Held = true;
        _fullScreenRequested = true;
    }

    private void OnKeyUp(object sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.F11) _f11Held = false;
        if (e.Key == Keys.M) _mHeld = false;
    }

    private void OnClientSizeChanged(object sender, EventArgs e)
    {
        _clientSizeFrame = -1; // the window changed: read it afresh
        if (_applyingSize || _graphics.IsFullScreen) return;
        var client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0) return; // minimised
        if (client.Width == _graphics.PreferredBackBufferWidth && client.Height == _graphics.PreferredBackBufferHeight) return;
        ApplyFrameSize(client.Width, client.Height);
    }
}
