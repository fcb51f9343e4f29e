using System.Diagnostics;
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Input;
using Raylib_cs;

namespace Huntlands.Engine.Desktop;

/// <summary>A native window that feeds a host real input, steps it and draws what it holds.</summary>
/// <remarks>Create, run and dispose it on the thread that owns the window (the main thread on most systems).</remarks>
public sealed class DesktopWindow : IDisposable
{
    private readonly DesktopWindowOptions _options;
    private readonly RaylibInput _input = new();
    private readonly RaylibText _text;
    private readonly GpuCache _cache;
    private readonly Shaders _shaders;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private readonly MultisampleTarget _multisample = new();
    private readonly WindowDisplay _display;
    private RenderTexture2D _target;
    private bool _multisampleFailed;
    private readonly Stopwatch _fpsClock = Stopwatch.StartNew();
    private bool _audioOpen;
    private bool _disposed;
    private bool _focused;
    private bool _minimised;
    private bool _pausedByWindow;
    private int _appliedVSync = -1;
    private float _appliedMasterVolume = -1f;
    private int _appliedTargetFps = int.MinValue;
    private int _fpsFrames;
    private string? _pendingScreenshot;
    private string? _drawCapture;
    private bool _redrawing;
    private static int s_heapTuned;

    /// <summary>Opens the window at once; audio falls back to silence when no device is found.</summary>
    public DesktopWindow(GameHost host, DesktopWindowOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
        _options = options ?? new DesktopWindowOptions();
        _display = new WindowDisplay(host.App.Display, host.Log);
        ScreenshotFolder = Path.Combine(Path.GetFullPath(_options.DataFolder ?? Directory.GetCurrentDirectory()), "screenshots");

        TuneHeapOnce(host);
        OpenWindow();
        _text = new RaylibText(host.Log, SystemFont.Find());
        _cache = new GpuCache();
        _shaders = new Shaders(host.Log);
        _scene = new SceneRenderer(host, _cache, _shaders, _options.TerrainDetailDistance);
        _ui = new UiRenderer(host, _cache, _text);
        host.Ui.TextMeasurer = _text;
        _focused = Raylib.IsWindowFocused();
        if (_options.ReadInput)
            HookInputEvents();
        UpdateScreenSize();
        if (_options.EnableAudio)
            OpenAudio();
    }

    public GameHost Host { get; }

    /// <summary>Where F12 writes screenshots.</summary>
    public string ScreenshotFolder { get; }

    /// <summary>True once the window was asked to close or the game asked to quit.</summary>
    public bool ShouldClose => _disposed || Host.App.QuitRequested || Raylib.WindowShouldClose();

    public int FramebufferWidth { get; private set; }

    public int FramebufferHeight { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Frames per second of wall-clock time, measured over about the last second.</summary>
    public double AverageFps { get; private set; }

    /// <summary>Draw calls and triangles of the last frame's 3D pass.</summary>
    public int LastDrawCalls => _scene.DrawCalls;

    public int LastTriangles => _scene.Triangles;

    /// <summary>True when sound goes to a real device.</summary>
    public bool AudioDeviceAvailable => _audioOpen;

    /// <summary>Runs frames until the window closes, the game quits, <paramref name="beforeFrame"/> returns false or <paramref name="maxFrames"/> (0 for no limit) have run; returns how many ran.</summary>
    public int Run(Func<bool>? beforeFrame = null, int maxFrames = 0)
    {
        int frames = 0;
        while (!ShouldClose && (maxFrames <= 0 || frames < maxFrames))
        {
            if (beforeFrame is not null && !beforeFrame())
                break;
            RunFrame();
            frames++;
        }
        return frames;
    }

    /// <summary>One frame: read input, step the host, draw the cameras and the UI, present.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        HandleWindowKeys();
        TrackFocus();
        ApplyFrameRate();
        _display.Follow();
        ApplyMasterVolume();
        UpdateScreenSize();
        if (_options.ReadInput)
            _input.Read(Host.Input);

        double dt = _options.FixedFrameTime > 0 ? _options.FixedFrameTime : Raylib.GetFrameTime();
        Host.Frame(dt);
        _input.ApplyPointer(Host.Input);

        DrawFrame(_pendingScreenshot);
        _pendingScreenshot = null;
        FramesRun++;
        CountFps();
        // A minimised window presents nothing, and without vsync to hold it the loop would spin a core.
        if (_minimised)
            Thread.Sleep(15);
    }

    /// <summary>Draws the current state again and writes it as a PNG; returns the full path written.</summary>
    public string SaveScreenshot(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        string full = Path.GetFullPath(path);
        _redrawing = true;
        try
        {
            DrawFrame(full);
        }
        finally
        {
            _redrawing = false;
        }
        return full;
    }

    /// <summary>
    /// Writes the 3D draws of the next frame drawn to <paramref name="path"/> (see <see cref="DrawList"/>), for the
    /// bare loop under bench/ to replay, and that frame's 3D view, as it stands before the UI is drawn over it, to
    /// the same path with ".png" added. A development aid; frames not asked for pay nothing for it.
    /// </summary>
    public void CaptureDrawsOfNextFrame(string path) => _drawCapture = Path.GetFullPath(path);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_audioOpen)
        {
            // Hand the host back a silent backend before the device goes away under the current one.
            Host.Audio.UseBackend(new Audio.SilentAudioBackend());
            Raylib.CloseAudioDevice();
            _audioOpen = false;
        }
        UnloadTarget();
        _multisample.Dispose();
        _scene.Dispose();
        _text.Dispose();
        _shaders.Dispose();
        _cache.Dispose();
        _input.Events?.Dispose();
        _input.Events = null;
        if (ReferenceEquals(Host.Ui.TextMeasurer, _text))
            Host.Ui.TextMeasurer = UI.ApproximateTextMeasurer.Instance;
        Raylib.CloseWindow();
    }

    private void DrawFrame(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        _cache.BeginFrame();
        _scene.BeginFrame();
        if (FramebufferWidth > 0 && FramebufferHeight > 0)
        {
            if (_drawCapture is null)
                DrawWorld();
            else
                DrawWorldCaptured();
            _ui.Draw();
        }
        if (screenshotPath is not null)
            Capture(screenshotPath);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The 3D view: straight into the window, or through a multisampled target when anti-aliasing is on, or at a
    /// reduced render scale into a smaller target stretched over the window. The UI is drawn after, at full size.
    /// </summary>
    private void DrawWorld()
    {
        float scale = Host.App.Quality.RenderScale;
        int width = Math.Max(1, (int)MathF.Round(FramebufferWidth * scale));
        int height = Math.Max(1, (int)MathF.Round(FramebufferHeight * scale));
        bool full = width >= FramebufferWidth && height >= FramebufferHeight;
        if (full)
        {
            (width, height) = (FramebufferWidth, FramebufferHeight);
            UnloadTarget();
        }
        else
        {
            PrepareTarget(width, height);
        }
        float pixelScale = width / (float)FramebufferWidth;

        if (!Multisampling(width, height))
        {
            if (full)
            {
                _scene.Draw(width, height, 1f);
                return;
            }
            Raylib.BeginTextureMode(_target);
            _scene.Draw(width, height, pixelScale);
            Raylib.EndTextureMode();
            Stretch(width, height);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _multisample.Bind();
        _scene.Draw(width, height, pixelScale);
        Rlgl.DrawRenderBatchActive();
        _multisample.ResolveInto(full ? 0u : _target.Id);
        Rlgl.Viewport(0, 0, FramebufferWidth, FramebufferHeight);
        if (!full)
            Stretch(width, height);
    }

    /// <summary>Draws the 3D view with its draws written down, then writes them and the view's pixels.</summary>
    private void DrawWorldCaptured()
    {
        string path = _drawCapture!;
        _drawCapture = null;
        // A screenshot draws the last frame's state again; any other draw is the frame being run.
        int frame = _redrawing ? FramesRun : FramesRun + 1;
        float scale = Host.App.Quality.RenderScale;
        int width = Math.Min(FramebufferWidth, Math.Max(1, (int)MathF.Round(FramebufferWidth * scale)));
        int height = Math.Min(FramebufferHeight, Math.Max(1, (int)MathF.Round(FramebufferHeight * scale)));
        var recorder = new DrawRecorder(_shaders, width, height, WantsMultisampling() && !_multisampleFailed);
        DriverTuning.Watcher = recorder;
        try
        {
            DrawWorld();
        }
        finally
        {
            DriverTuning.Watcher = null;
        }
        Rlgl.DrawRenderBatchActive();
        var list = recorder.Finish();
        if (list is null)
        {
            Host.Log.Error($"The draws of frame {frame} were not captured: {recorder.Problem}.");
            return;
        }
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            list.Write(path);
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, path + ".png");
            Raylib.UnloadImage(image);
            Host.Log.Info($"Draws of frame {frame} captured: {path} ({list.DrawCount} draws, {list.Meshes.Count} meshes, {list.Textures.Count} textures)"
                + (written ? $"; the 3D view without the UI: {path}.png" : $"; the 3D view could not be written to {path}.png"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Error($"Could not write the draw capture {path}: {e.Message}");
        }
    }

    /// <summary>True when the 3D view is to be drawn multisampled and the target for it is ready at this size.</summary>
    private bool Multisampling(int width, int height)
    {
        if (!WantsMultisampling() || _multisampleFailed)
        {
            _multisample.Dispose();
            return false;
        }
        if (_multisample.Prepare(width, height))
            return true;
        _multisampleFailed = true;
        Host.Log.Warning("This graphics driver gives no multisampled framebuffer; the 3D view is drawn without anti-aliasing.");
        return false;
    }

    private void PrepareTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
            return;
        UnloadTarget();
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
    }

    /// <summary>Copies the reduced-scale target over the whole window.</summary>
    private void Stretch(int width, int height)
    {
        // The target is opaque where it was drawn; copying it without blending keeps the back buffer's leftovers out.
        // Its rows run bottom-up, hence the negative source height.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void UnloadTarget()
    {
        if (_target.Id != 0)
            Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    /// <summary>Opens the window and reads which renderer it got.</summary>
    private void OpenWindow()
    {
        // The window itself is never multisampled: anti-aliasing draws the 3D view through an off-screen target
        // instead (see DrawWorld), so it can be switched at any time without opening a new window. High-DPI asks
        // for a framebuffer of the screen's real pixels where the system scales windows (a Retina screen).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (WantsVSync())
            flags |= ConfigFlags.VSyncHint;
        RaylibTrace.RouteTo(Host.Log, TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var windowed = Host.App.Display.Windowed;
        Raylib.InitWindow(windowed.Width, windowed.Height, _options.Title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        if (_options.Icon is { } icon)
            SetIcon(icon);
        // Escape belongs to the game (it reads as Cancel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _display.Opened();
        _appliedVSync = WantsVSync() ? 1 : 0;
        ApplyFrameRate();

        string? renderer = DriverTuning.Renderer();
        bool software = DriverTuning.IsSoftwareRenderer(renderer);
        Host.Log.Info($"Graphics renderer: {renderer ?? "unknown"}{(software ? " (software)" : "")}");
        Host.App.GraphicsRenderer = renderer;
        Host.App.SoftwareRenderer = software;
    }

    private static unsafe void SetIcon(Huntlands.Engine.Rendering.Texture icon)
    {
        var image = Raylib.GenImageColor(icon.Width, icon.Height, Color.Blank);
        // Both are 8-bit RGBA, row by row from the top.
        icon.Pixels.AsSpan().CopyTo(new Span<Huntlands.Engine.Rendering.Color32>(image.Data, icon.Width * icon.Height));
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Any sample count above 0 (2, 4 or 8) draws with <see cref="MultisampleTarget.Samples"/>, 4.</summary>
    private bool WantsMultisampling() => Host.App.Quality.AntiAliasing > 0;

    /// <summary>Reads the finished frame back before it is presented, while the back buffer still holds it.</summary>
    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (written)
                Host.Log.Info($"Screenshot saved: {path}");
            else
                Host.Log.Error($"Could not write the screenshot {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Host.Log.Error($"Could not write the screenshot {path}: {ex.Message}");
        }
    }

    /// <summary>Relaxes the C library's heap trimming for the driver, once a process, before the first window opens.</summary>
    private static void TuneHeapOnce(GameHost host)
    {
        if (Interlocked.Exchange(ref s_heapTuned, 1) == 0)
            host.Log.Info(DriverTuning.KeepFreedHeap());
    }

    private void HookInputEvents()
    {
        _input.Events = WindowEvents.TryInstall(out string reason);
        if (_input.Events is null)
        {
            _input.MousePresses = MousePressCounters.ForThisSystem(out string noCounter);
            if (_input.MousePresses is null)
                Host.Log.Warning($"Input is read by polling ({reason}; {noCounter}); a click shorter than a frame may be missed, and the pointer is not kept inside the window.");
            else
                Host.Log.Info($"Input is read by polling ({reason}), clicks counted by the system; the pointer is not kept inside the window.");
        }
        else if (_input.Events.Pointer is null)
            Host.Log.Info("This window layer cannot keep the pointer inside the window; it stays free unless held for mouse look.");
    }

    private void HandleWindowKeys()
    {
        // The keys are the player's to choose, like every other action's.
        var fullscreenKey = RaylibInput.ToRaylib(Host.Input.Bindings[InputAction.FullScreen]);
        var screenshotKey = RaylibInput.ToRaylib(Host.Input.Bindings[InputAction.Screenshot]);
        bool fullscreen = fullscreenKey != KeyboardKey.Null && Raylib.IsKeyPressed(fullscreenKey);
        bool screenshot = screenshotKey != KeyboardKey.Null && Raylib.IsKeyPressed(screenshotKey);
        // A tap within one frame shows only in the window's events.
        if (_input.Events is { } events)
        {
            foreach (var e in events.Pending)
            {
                fullscreen |= !e.IsMouse && e.Down && fullscreenKey != KeyboardKey.Null && e.Code == (int)fullscreenKey;
                screenshot |= !e.IsMouse && e.Down && screenshotKey != KeyboardKey.Null && e.Code == (int)screenshotKey;
            }
        }
        // A key pressed to be bound on a controls screen is that, not a switch.
        if (Host.Input.Bindings.Capturing)
            return;
        if (fullscreen)
            Host.App.Display.FullScreen = !Host.App.Display.FullScreen;
        if (screenshot)
            _pendingScreenshot = Path.Combine(ScreenshotFolder, $"huntlands-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Pauses the host when the window loses focus or is minimised, and resumes it when it is back.</summary>
    private void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        // Only changes count: a window that opens without focus (no window manager) is not a pause.
        bool leaving = (_focused && !focused) || (!_minimised && minimised);
        bool back = (!_focused && focused) || (_minimised && !minimised);
        _focused = focused;
        _minimised = minimised;
        if (leaving)
        {
            // Keys held when focus went will never report their release.
            _input.ReleaseAll(Host.Input);
            if (!_pausedByWindow)
            {
                _pausedByWindow = true;
                Host.SetPaused(true);
            }
        }
        else if (back && focused && !minimised && _pausedByWindow)
        {
            _pausedByWindow = false;
            Host.SetPaused(false);
        }
    }

    private void UpdateScreenSize()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        _text.PixelScale = width > 0 ? Math.Max(1f, Raylib.GetRenderWidth() / (float)width) : 1f;
        FramebufferWidth = Math.Max(0, Raylib.GetRenderWidth());
        FramebufferHeight = Math.Max(0, Raylib.GetRenderHeight());
        if (_minimised)
        {
            width = 0;
            height = 0;
        }
        Host.Ui.ScreenWidth = width;
        Host.Ui.ScreenHeight = height;
        Host.Rendering.SetScreenSize(width, height);
    }

    private bool WantsVSync() => _options.VSync ?? Host.App.Quality.VSyncCount > 0;

    /// <summary>Follows run-time changes to vertical sync and the target frame rate.</summary>
    private void ApplyFrameRate()
    {
        int vsync = WantsVSync() ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync == 1)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int target = Host.App.Quality.TargetFrameRate;
        if (target != _appliedTargetFps)
        {
            _appliedTargetFps = target;
            Raylib.SetTargetFPS(target > 0 ? target : 0);
        }
    }

    private void ApplyMasterVolume()
    {
        float volume = Host.Audio.MasterVolume;
        if (!_audioOpen || volume == _appliedMasterVolume)
            return;
        _appliedMasterVolume = volume;
        Raylib.SetMasterVolume(volume);
    }

    private void OpenAudio()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Host.Log.Info("No audio device was found; the game runs silent.");
            return;
        }
        _audioOpen = true;
        Host.Audio.UseBackend(new RaylibAudioBackend());
    }

    private void CountFps()
    {
        _fpsFrames++;
        double elapsed = _fpsClock.Elapsed.TotalSeconds;
        if (elapsed >= 1.0)
        {
            AverageFps = _fpsFrames / elapsed;
            _fpsFrames = 0;
            _fpsClock.Restart();
        }
    }
}
