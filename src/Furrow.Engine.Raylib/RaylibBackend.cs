using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Engine.Raylib;

/// <summary>
/// The desktop window: it reads the keyboard, mouse and gamepads into the runtime, then draws the 3D view and the
/// widgets, gives the host's immediate-mode pass its interface, draws the adverts over it, and plays the sounds. Resizable, vsync with a 60 Hz cap,
/// F11 or Alt+Enter for full screen. Check <see cref="DisplayCheck.WhyNoDisplay"/> before making one.
/// </summary>
/// <remarks>
/// A drawn frame is handed to the renderer at once but shown (buffers swapped) only at the start of the next
/// <see cref="DrawBelowInterface"/>: the renderer finishes its pixels while the runtime works out the next frame. The devices
/// are read once a frame, in <see cref="BeginFrame"/>, just before the runtime uses them.
/// </remarks>
public sealed partial class RaylibBackend : IBackend
{
    private readonly WindowSettings _settings;
    private readonly DeviceCache _cache;
    private SceneRenderer? _scene;
    private readonly TextDrawer _text;
    private readonly WidgetDrawer _widgets;
    private readonly RaylibInterface _interface;
    private readonly SoundDevice _sound = new();
    private readonly FrameProfile _profile = new();
    private RawMouseButtons? _rawButtons;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;
    private bool _soundStarted;
    private bool _closed;
    private bool _disposed;
    private bool _wasFocused = true;
    private bool _clickedThisFrame;
    private Runtime? _lastRuntime;
    private string? _shownScene;
    private int _loadsSeen;
    private bool _prepareNext;
    private int _windowedWidth;
    private int _windowedHeight;
    private bool _framePending;
    // This frame draws (it is not a loading frame), and it is a freshly loaded scene's first.
    private bool _drawingFrame;
    private bool _preparing;
    // Where the pointer was when the frame was drawn (the full-screen advert's close button is lit under it).
    private Vector2 _pointer;
    // The widgets were drawn under this frame's pass (not the 3D view alone): what goes over the pass is drawn too.
    private bool _drewWidgets;
    private double _nextFrameDue;
    private int _frameCap = 60;

    private int _sweepDue = SweepFrames;
    private Task? _warmUp;

    /// <summary>Frames between two looks for device copies whose meshes and textures have been collected.</summary>
    private const int SweepFrames = 60;

    /// <summary>The shortest time between two shown frames when the frame rate is capped.</summary>
    private const double CappedFrame = 1.0 / 60.0;

    public RaylibBackend(WindowSettings settings)
    {
        _settings = settings;
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (settings.Multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (settings.LimitFrameRate)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (settings.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        StartupTrace.Mark("window: raylib loaded");
        // The fonts are rasterised on worker threads while the window opens, so that the start-up screen's first
        // picture has its text without waiting for them.
        TextDrawer.RasteriseAhead();
        RL.InitWindow(Math.Max(WindowSettings.MinWidth, settings.Width), Math.Max(WindowSettings.MinHeight, settings.Height), "Furrow");
        if (!RL.IsWindowReady())
        {
            // Without a window there is no drawing context, and everything after this would fail far from the cause.
            throw new InvalidOperationException("the window could not be opened (the display refused it or has no OpenGL)");
        }
        // raylib keeps the flags of an earlier window of the process (tests open several): a window that should show
        // must not come up hidden, nor wait for the display's refresh when it should not.
        if (!settings.Hidden && RL.IsWindowState(ConfigFlags.HiddenWindow))
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        if (!settings.LimitFrameRate && RL.IsWindowState(ConfigFlags.VSyncHint))
        {
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
        RL.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        RL.SetExitKey(KeyboardKey.Null);
        // The 60 Hz cap is kept by ShowPendingFrame: raylib's own limiter would wait inside EndDrawing, which the
        // frames here do not use.
        RL.SetTargetFPS(0);
        _windowedWidth = RL.GetScreenWidth();
        _windowedHeight = RL.GetScreenHeight();
        StartupTrace.Mark("window: open");
        _cache = new DeviceCache();
        _text = new TextDrawer();
        _widgets = new WidgetDrawer(_cache, _text);
        _interface = new RaylibInterface(_cache, _text);
        StartupTrace.Mark("window: drawers made");
        if (settings.Fullscreen && !settings.Hidden)
        {
            ToggleFullscreen();
        }
    }

    public bool IsOpen => !_closed && !RL.WindowShouldClose();

    /// <summary>The font file text is drawn with (null: the built-in font).</summary>
    public string? FontPath => _text.FontPath;

    /// <summary>Whether sound plays (false without a device).</summary>
    public bool SoundReady => _sound.Ready;

    /// <summary>What the sound device plays of a looping or started source: its pitch and volume; false when nothing.</summary>
    public bool SoundPlaying(Audio.SoundSource source, out float pitch, out float volume) => _sound.Playing(source, out pitch, out volume);

    /// <summary>The one-shot the sound device played last.</summary>
    public (Audio.SoundSource Source, Audio.SoundClip Clip)? LastSoundShot => _sound.LastShot;

    /// <summary>
    /// The 3D renderer, made (its programs compiled) on first use: the start-up screen's first picture shows no 3D
    /// and does not wait for it.
    /// </summary>
    internal SceneRenderer Scene => _scene ??= new SceneRenderer(_cache);

    /// <summary>Whether the 3D renderer has been made yet.</summary>
    internal bool RendererMade => _scene is not null;

    /// <summary>The text drawer of the widgets and the interface pass (tests draw through it).</summary>
    internal TextDrawer Text => _text;

    /// <summary>Where the window's part of each frame goes (the benchmarks turn it on).</summary>
    internal FrameProfile Profile => _profile;

    /// <summary>Draws the 3D view only, no widgets or interface (the render benchmark's 3D-only figures).</summary>
    internal bool SceneOnly { get; set; }

    /// <summary>Meshes and textures the device holds now (the memory benchmark's counts).</summary>
    internal (int Meshes, int Textures) DeviceCounts => (_cache.MeshCount, _cache.TextureCount);

    /// <summary>The window's drawing area in pixels, as it is now.</summary>
    public Vector2 ScreenSize => new(RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Meshes drawn in the last frame after culling.</summary>
    public int MeshesDrawn => _scene?.DrawnLastFrame ?? 0;

    /// <summary>
    /// Whether the devices are read into the runtime each frame (default). A test that scripts the keys, buttons and
    /// pointer itself turns it off: the window still polls its events and reports its size, and the immediate-mode
    /// pass takes the runtime's pointer.
    /// </summary>
    public bool ReadsDevices { get; set; } = true;

    /// <summary>Advert banners drawn in the last frame (a banner that failed to fill draws nothing).</summary>
    public int BannersDrawn => _widgets.BannersDrawn;

    public float BeginFrame(Runtime runtime)
    {
        _profile.Start();
        if (!_soundStarted)
        {
            _soundStarted = true;
            _sound.Start(runtime.Log);
            StartupTrace.Mark("sound started");
            _rawButtons = RawMouseButtons.Open(runtime.Log);
        }
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _lastFrame == 0 ? 1f / 60f : (float)(now - _lastFrame);
        _lastFrame = now;
        // The display's raw button events first: whatever they hold is in raylib's queue by the time it polls.
        _rawButtons?.Read();
        RL.PollInputEvents();
        if (ReadsDevices)
        {
            ReadDevices(runtime);
        }
        else
        {
            // The test wrote its input before the frame: a press of the left button is this frame's click.
            runtime.Input.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
            _clickedThisFrame = runtime.Input.WasMousePressed(0);
        }
        ApplyDisplay(runtime.Display);
        _profile.Mark(FrameProfile.Phase.Devices);
        return dt;
    }

    /// <summary>The player's display choices: full screen asked for, the frame cap, smooth edges for the next start.</summary>
    private void ApplyDisplay(Rendering.DisplaySettings display)
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (display.FullscreenRequest is bool wanted && !_settings.Hidden)
        {
            if (wanted != full)
            {
                ToggleFullscreen();
                full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
        }
        display.FullscreenRequest = null;
        display.IsFullscreen = full;
        // A window made without a cap (the benchmarks) keeps running flat out.
        int cap = _settings.LimitFrameRate ? display.FrameCap : Rendering.DisplaySettings.Uncapped;
        if (cap != _frameCap)
        {
            _frameCap = cap;
            bool vsync = cap != Rendering.DisplaySettings.Uncapped;
            if (vsync != RL.IsWindowState(ConfigFlags.VSyncHint))
            {
                if (vsync)
                {
                    RL.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    RL.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }
        }
        _settings.Multisample = display.Multisample;
    }

    /// <summary>The level the sound device plays a source at (before the master volume), or null when it plays nothing for it.</summary>
    public float? SoundLevel(Audio.SoundSource source) => _sound.LevelOf(source);

    /// <summary>The labels of the last drawn frame whose text ran over its place even at its smallest size.</summary>
    public IReadOnlyList<UI.TextLabel> TextOverflowing => _widgets.Overflowing;

    /// <summary>The labels of the last drawn frame with text, and where their text stood.</summary>
    public IReadOnlyList<(UI.TextLabel Label, UI.PixelRect Bounds)> DrawnText => _widgets.DrawnText;

    /// <summary>The sound device's master volume as it reads back.</summary>
    public float DeviceMasterVolume => _sound.Ready ? RL.GetMasterVolume() : 0f;

    public UI.ImmediateInterface? DrawBelowInterface(Runtime runtime)
    {
        _drawingFrame = false;
        if (runtime != _lastRuntime)
        {
            // Another runtime in the same window (tests of one class share a window): its scene is new to it.
            _loadsSeen = -1;
            _shownScene = null;
        }
        _lastRuntime = runtime;
        if (runtime.Scenes.LoadCount != _loadsSeen)
        {
            // A scene was loaded in this frame; its components start in the next one. The last picture of the old
            // scene (the loading screen) stays up until the new scene has started and is on the device.
            _loadsSeen = runtime.Scenes.LoadCount;
            _prepareNext = true;
            ShowPendingFrame();
            _sound.Update(runtime);
            // The load was the loading screen's time, not the game's: the next frame moves the clock on by a frame.
            _lastFrame = _clock.Elapsed.TotalSeconds;
            return null;
        }
        _drawingFrame = true;
        _preparing = _prepareNext;
        _prepareNext = false;
        _profile.Start();
        ShowPendingFrame();
        _profile.Mark(FrameProfile.Phase.Swap);
        RL.BeginDrawing();
        bool flat = _scene is null && HiddenBehindWidgets(runtime);
        if (_preparing)
        {
            PrepareScene(runtime, flat);
            StartupTrace.Mark($"prepared '{runtime.Scenes.CurrentName}'");
        }
        else
        {
            // Before the picture is cleared: readying draws into one pixel.
            ReadyAhead(runtime);
            _text.PrepareNextFont();
        }
        return flat ? DrawFlat(runtime, _clickedThisFrame) : DrawBelow(runtime, _clickedThisFrame);
    }

    public void EndFrame(Runtime runtime)
    {
        if (!_drawingFrame)
        {
            // A loading frame: nothing was drawn (see DrawBelowInterface).
            return;
        }
        _drawingFrame = false;
        DrawOver(runtime);
        string? scene = runtime.Scenes.CurrentName;
        bool prepare = _preparing;
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
        _profile.Mark(FrameProfile.Phase.Submit);
        // A scene's first picture goes up at once, not with the next frame (the start-up screen as soon as the
        // window is open); every later frame is shown while the next one is worked out.
        _framePending = true;
        if (prepare || scene != _shownScene)
        {
            StartupTrace.Mark("drawn");
            ShowPendingFrame();
        }
        if (StartupTrace.Enabled)
        {
            TraceFrames(scene);
        }
        if (scene != _shownScene)
        {
            // Says when a scene's first frame has reached the window (tests wait for this line).
            _shownScene = scene;
            StartupTrace.Mark($"showing '{scene}'");
            runtime.Log.Write($"showing scene '{scene}'");
        }
        if (--_sweepDue <= 0)
        {
            _sweepDue = SweepFrames;
            _cache.Sweep();
        }
        _sound.Update(runtime);
        if (prepare)
        {
            // As above: the starts and the preparation do not count as game time either.
            _lastFrame = _clock.Elapsed.TotalSeconds;
        }
        _profile.Mark(FrameProfile.Phase.Sound);
        _profile.FrameDone();
    }

    // Swaps in the frame drawn last time; when capped, then waits until the next frame is due. Frames are due every
    // 60th of a second, so one that ran late is made up by a shorter wait after it (the rate stays 60, not a little
    // under); more than a frame behind, the schedule starts again from now. The wait comes after the swap, as
    // raylib's own limiter does: with vsync the swap has already used up the time, whereas a wait before it could
    // end just past a refresh and make the swap wait a whole extra one.
    private void ShowPendingFrame()
    {
        if (!_framePending)
        {
            return;
        }
        _framePending = false;
        RL.SwapScreenBuffer();
        if (_settings.LimitFrameRate && _frameCap > 0)
        {
            double frame = _frameCap == 30 ? 2 * CappedFrame : CappedFrame;
            double now = _clock.Elapsed.TotalSeconds;
            _nextFrameDue += frame;
            if (_nextFrameDue < now - frame)
            {
                _nextFrameDue = now;
            }
            if (_nextFrameDue > now)
            {
                RL.WaitTime(Math.Min(_nextFrameDue - now, frame));
            }
        }
    }

    // A newly loaded scene, once started, is drawn into the hidden buffer with nothing culled and everything it
    // hides uploaded, and the drawing is finished, while the loading screen is still on show.
    private void PrepareScene(Runtime runtime, bool flat)
    {
        // What the collection at the last load found gone leaves the device first: with loads close together (a
        // player restarting at once) the frames between them may be too few for the look every SweepFrames.
        _cache.Sweep();
        // Once per process: the engine's physics paths, compiled beside the first scene (the start-up screen, whose
        // first picture does not wait for it) rather than in the first seconds of the first level; a later scene
        // waits for it to finish before it is shown.
        if (_warmUp is null)
        {
            Log log = runtime.Log;
            _warmUp = Task.Run(() => PhysicsWarmUp.Once(log));
        }
        else
        {
            _warmUp.Wait();
            StartupTrace.Mark("physics warm-up joined");
        }
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        StartupTrace.Mark("prepare: begun");
        if (!flat)
        {
            // Into one pixel: the meshes pass the driver once, but it fills no screen of pixels for them.
            RL.BeginScissorMode(0, 0, 1, 1);
            Scene.Prepare(runtime, w, h);
            Rlgl.DrawRenderBatchActive();
            RL.EndScissorMode();
            StartupTrace.Mark("prepare: 3D");
        }
        _widgets.Prepare(runtime);
        StartupTrace.Mark("prepare: widgets");
        if (!flat)
        {
            // A scene behind its widgets (the start-up screen) leaves the other sizes to its frames, one a frame.
            _text.PrepareFonts();
            StartupTrace.Mark("prepare: fonts");
        }
        GlFlush.Finish();
        // The old scene is garbage now (the renderer has just let go of its models), and so is what building the
        // new one took. Collected at once, in the background, rather than whenever the oldest generation next
        // fills, the scenes of earlier loads do not pile up, and the device copies only they used go at the next
        // look for them.
        // (Not after the process's first scene: nothing went before it.)
        if (PreparedScenes > 0)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        _sweepDue = SweepFrames;
        PreparedScenes++;
    }

    // A few milliseconds a frame for the scene built ahead of its load (the menu behind the start-up screen): its
    // meshes and textures go onto the device, its ground is made on a worker, while the running scene goes on.
    private void ReadyAhead(Runtime runtime)
    {
        IReadOnlyList<SceneObject>? ahead = runtime.Scenes.ObjectsBuiltAhead;
        if (ahead is null)
        {
            _ahead = null;
            return;
        }
        if (_ahead is null || _ahead.Roots != ahead)
        {
            // The renderer is made here if no scene has needed it yet (the start-up screen does not).
            _ahead = Scene.StartAhead(ahead);
            _aheadDone = false;
            return;
        }
        if (!_aheadDone)
        {
            _aheadDone = Scene.StepAhead(_ahead, AheadBudgetMs);
            if (_aheadDone)
            {
                StartupTrace.Mark($"readied '{runtime.Scenes.BuildingAhead}' ahead");
            }
        }
    }

    // The start-up trace's count of each scene's frames and the longest time between two of them.
    private void TraceFrames(string? scene)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (scene != _shownScene)
        {
            if (_shownScene is not null)
            {
                StartupTrace.Mark($"'{_shownScene}' drew {_tracedFrames} frames, the longest {_longestFrame:0.0} ms");
            }
            _tracedFrames = 0;
            _longestFrame = 0;
        }
        else
        {
            _longestFrame = Math.Max(_longestFrame, now - _lastTraced);
            if (now - _lastTraced > 34)
            {
                StartupTrace.Mark($"a frame of '{scene}' took {now - _lastTraced:0.0} ms");
            }
        }
        _tracedFrames++;
        _lastTraced = now;
    }

    private int _tracedFrames;
    private double _longestFrame;
    private double _lastTraced;

    private SceneRenderer.AheadWork? _ahead;
    private bool _aheadDone;

    /// <summary>The time a frame gives to readying a scene built ahead.</summary>
    private const double AheadBudgetMs = 3.0;

    /// <summary>How many loaded scenes were prepared behind the loading screen (the benchmark's count of them).</summary>
    internal int PreparedScenes { get; private set; }

    // The frame up to the immediate-mode pass: the 3D view, then the widgets; the pass's interface is made ready
    // for this frame's pointer (its clicks are the frame's unless a full-screen advert covers the game).
    private UI.ImmediateInterface? DrawBelow(Runtime runtime, bool clicks)
    {
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        runtime.Input.ScreenSize = new Vector2(w, h);
        _drewWidgets = false;
        Scene.Draw(runtime, w, h);
        _profile.Mark(FrameProfile.Phase.Scene);
        if (SceneOnly)
        {
            return null;
        }
        return DrawWidgets(runtime, clicks, w, h);
    }

    // A scene whose view is all behind its widgets: the camera's background and the widgets, without the renderer.
    private UI.ImmediateInterface DrawFlat(Runtime runtime, bool clicks)
    {
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        runtime.Input.ScreenSize = new Vector2(w, h);
        Rendering.Camera? cam = Rendering.Camera.Main(runtime);
        RL.ClearBackground(SceneRenderer.ToRl(cam?.Background ?? SceneRenderer.NoCameraBackground));
        return DrawWidgets(runtime, clicks, w, h);
    }
    /// <summary>
    /// Whether the scene draws nothing in 3D but the sky, and an opaque panel covers the whole window (the start-up
    /// screen): its picture is then the widgets' alone, and needs no 3D renderer, so the window's first picture does
    /// not wait for one (nor for its programs).
    /// </summary>
    private bool HiddenBehindWidgets(Runtime runtime)
    {
        if (SceneRenderer.Shows3D(runtime, _probe))
        {
            return false;
        }
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        runtime.Input.ScreenSize = new Vector2(w, h);
        runtime.Interface.Layout();
        bool covered = false;
        IReadOnlyList<SceneObject> roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetAllInChildren(_panels);
        }
        for (int i = 0; i < _panels.Count && !covered; i++)
        {
            UI.Panel p = _panels[i];
            UI.PixelRect r = p.Rect;
            covered = p.IsLive && p.IsLaidOut && p.Texture is null && p.Roundness <= 0f && p.DrawColor.A >= 1f &&
                r.X <= 0f && r.Y <= 0f && r.Right >= w && r.Bottom >= h;
        }
        _panels.Clear();
        return covered;
    }

    private readonly List<Component> _probe = [];
    private readonly List<UI.Panel> _panels = [];



    private UI.ImmediateInterface DrawWidgets(Runtime runtime, bool clicks, int w, int h)
    {
        _drewWidgets = true;
        runtime.Interface.Layout();
        _widgets.DrawWidgets(runtime);
        _profile.Mark(FrameProfile.Phase.Widgets);
        _pointer = ReadsDevices ? RL.GetMousePosition() : runtime.Input.PointerPosition;
        bool held = ReadsDevices ? RL.IsMouseButtonDown(MouseButton.Left) : runtime.Input.IsMouseHeld(0);
        bool blocked = runtime.Ads.Overlay is not null;
        _interface.BeginPass(w, h, _pointer, clicks && !blocked, held);
        return _interface;
    }

    // What goes over the immediate-mode pass: the advert banners, a full-screen advert, a scene that failed to start.
    private void DrawOver(Runtime runtime)
    {
        if (!_drewWidgets)
        {
            // The 3D view alone.
            return;
        }
        // The host's pass ran since the widgets were drawn.
        _profile.Mark(FrameProfile.Phase.Interface);
        int w = RL.GetScreenWidth();
        int h = RL.GetScreenHeight();
        _widgets.DrawBanners(runtime, w, h);
        _widgets.DrawOverlay(runtime, w, h, _pointer);
        if (runtime.Scenes.StartFailure is { } why)
        {
            DrawStartFailure(runtime, why, w, h);
        }
        _profile.Mark(FrameProfile.Phase.Adverts);
    }

    public UI.ImmediateInterface? BeginPicture(Runtime runtime)
    {
        ShowPendingFrame();
        RL.BeginDrawing();
        if (_scene is null && HiddenBehindWidgets(runtime))
        {
            // As the frame on show was drawn: without the renderer.
            return DrawFlat(runtime, clicks: false);
        }
        return DrawBelow(runtime, clicks: false);
    }

    /// <summary>Saves the picture begun with <see cref="BeginPicture"/> as PNG to the full path (read before it is shown).</summary>
    public void SavePicture(Runtime runtime, string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        DrawOver(runtime);
        Rlgl.DrawRenderBatchActive();
        Image img = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(img, full);
        RL.UnloadImage(img);
        _framePending = true;
        ShowPendingFrame();
        if (!ok)
        {
            throw new IOException($"could not write the screenshot to {full}");
        }
    }

    private void ToggleFullscreen()
    {
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedWidth = RL.GetScreenWidth();
            _windowedHeight = RL.GetScreenHeight();
        }
        RL.ToggleBorderlessWindowed();
        _settings.Fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _closed = true;
        if (!_settings.Hidden)
        {
            bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
            _settings.Width = full ? _windowedWidth : RL.GetScreenWidth();
            _settings.Height = full ? _windowedHeight : RL.GetScreenHeight();
            _settings.Save();
        }
        _sound.Dispose();
        _rawButtons?.Dispose();
        _text.Dispose();
        _scene?.Dispose();
        _cache.Dispose();
        RL.CloseWindow();
    }
}
