using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Shoal.Engine.Raylib;

/// <summary>How the window is opened and how long it runs.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Shoal";
    /// <summary>Frames per second the window is capped at; 0 runs uncapped (measurements).</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Ask for 4× multisampled edges. On software OpenGL it roughly doubles the cost of filling the window.</summary>
    public bool Antialiasing { get; init; } = !LikelySoftwareGl;

    /// <summary>
    /// True where OpenGL will be software (no GPU device, or software forced): there multisampling costs a quarter
    /// of the frame rate and smooths nothing visible, so the window does not ask for it.
    /// </summary>
    public static bool LikelySoftwareGl
        => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
           || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));
    /// <summary>Replaces or wraps the window's pointer input (a scripted pilot for smoke runs).</summary>
    public Func<IInput, IInput>? Input { get; init; }
    /// <summary>Quit after this many frames; null runs until the window is closed.</summary>
    public int? Frames { get; init; }
    /// <summary>Save the last frame as a PNG here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Game time each frame advances by, whatever the real frame time; null takes the real one. Fixed, frame N is
    /// the same moment of the game on any machine.
    /// </summary>
    public float? FixedFrameTime { get; init; }
    public string? DataDirectory { get; init; }
    public Action<ResourceStore>? Content { get; init; }
    /// <summary>
    /// Open where the player last left the window, or else as large as fits on the monitor (see
    /// <see cref="WindowPlacement"/>), instead of at <see cref="Width"/> × <see cref="Height"/>.
    /// </summary>
    public bool FitToScreen { get; init; }
    /// <summary>Store the window's placement in the settings when the player closes it (not when a frame budget ends the run).</summary>
    public bool RememberPlacement { get; init; }
}

/// <summary>
/// Runs a <see cref="World"/> in a raylib window: real frame times, the window's mouse, raylib audio and the
/// raylib renderer. Focus loss is the application's pause, regaining focus the resume.
/// </summary>
public sealed class RaylibHost : IDisposable, IWindowHost
{
    private const float MaxFrameTime = 0.1f;   // after a stall, don't jump the game forward by seconds

    private readonly WindowOptions _options;
    private bool _focused = true;
    private ScreenRect _windowed;   // the placement to store while fullscreen hides it

    /// <summary>Opens the window. Check <see cref="DisplayCheck.Problem"/> first (<see cref="Open"/> does both): without a display raylib aborts.</summary>
    /// <exception cref="WindowUnavailableException">raylib could not create the window.</exception>
    public RaylibHost(WindowOptions options)
    {
        _options = options;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(options.Antialiasing ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        WindowOpening.Open(options.Width, options.Height, options.Title);
        // a failure that raylib did not log as one still leaves no window, and the next window call would crash
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("The game window could not be created: the display gave no usable OpenGL 3.3 (raylib's warnings above say why).");
        RL.SetWindowMinSize(180, 320);
        // Esc belongs to the game (pause), not to raylib's quit; closing the window still quits
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.TargetFps);

        Audio = new RaylibAudio();
        Renderer = new RaylibRenderer();
        Input = new RaylibInput();
        World = new World(new WorldOptions
        {
            DataDirectory = options.DataDirectory,
            Seed = options.Seed,
            Input = options.Input?.Invoke(Input) ?? Input,
            Renderer = Renderer,
            Audio = Audio,
            Window = this,
            Content = options.Content,
            ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight()),
        });
        if (options.FitToScreen) Place();
        World.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>
    /// Checks the display, then opens the window: null, with <paramref name="problem"/> as the one line to show,
    /// when there is no usable display or raylib cannot create the window.
    /// </summary>
    public static RaylibHost? Open(WindowOptions options, out string? problem)
    {
        problem = DisplayCheck.Problem();
        if (problem is not null) return null;
        try { return new RaylibHost(options); }
        catch (WindowUnavailableException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Gives the window its icon, one picture per size (RGBA, rows bottom to top); the desktop picks the size it
    /// shows. A desktop that keeps no window icons (Wayland, macOS: the dock shows the application's) ignores it.
    /// </summary>
    public unsafe void SetIcon(IReadOnlyList<Texture2D> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        if (pictures.Count == 0) return;
        var pixels = new byte[pictures.Count][];
        for (int i = 0; i < pictures.Count; i++)
        {
            var p = pictures[i];
            if (p.Format != TextureFormat.RGBA32) throw new ArgumentException($"A window icon is RGBA: '{p.Name}' is {p.Format}.", nameof(pictures));
            // raylib's images run top to bottom
            int row = p.Width * 4;
            var flipped = new byte[p.Data.Length];
            for (int y = 0; y < p.Height; y++) Array.Copy(p.Data, y * row, flipped, (p.Height - 1 - y) * row, row);
            pixels[i] = flipped;
        }
        var images = new Raylib_cs.Image[pictures.Count];
        var pins = new System.Runtime.InteropServices.GCHandle[pictures.Count];
        try
        {
            for (int i = 0; i < images.Length; i++)
            {
                pins[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)pins[i].AddrOfPinnedObject(), Width = pictures[i].Width, Height = pictures[i].Height,
                    Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // GLFW copies the pixels before this returns
            fixed (Raylib_cs.Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var pin in pins) if (pin.IsAllocated) pin.Free();
        }
    }

    /// <summary>True while fullscreen (F11, or the game's settings) is on: the window covers its monitor, the game letterboxed inside.</summary>
    public bool Fullscreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen) ToggleFullscreen();
        }
    }

    private void Place()
    {
        int count = RL.GetMonitorCount();
        if (count <= 0) return;
        Span<ScreenRect> monitors = stackalloc ScreenRect[Math.Min(count, 16)];
        for (int i = 0; i < monitors.Length; i++) monitors[i] = Monitor(i);
        int current = Math.Clamp(RL.GetCurrentMonitor(), 0, monitors.Length - 1);
        if (monitors[current].Width <= 0 || monitors[current].Height <= 0) return;
        var saved = _options.RememberPlacement ? WindowPlacement.Read(World.Settings) : null;
        var rect = WindowPlacement.Choose(saved, monitors, monitors[current]);
        RL.SetWindowSize(rect.Width, rect.Height);
        RL.SetWindowPosition(rect.X, rect.Y);
        // raylib fits its viewport to a new size only when it handles the resize event; without this the first
        // frame is drawn for the old size into the new window
        RL.PollInputEvents();
    }

    private static ScreenRect Monitor(int index)
    {
        var at = RL.GetMonitorPosition(index);
        return new ScreenRect((int)at.X, (int)at.Y, RL.GetMonitorWidth(index), RL.GetMonitorHeight(index));
    }

    private ScreenRect CurrentPlacement()
    {
        var at = RL.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>F11: fullscreen on the window's monitor with the game letterboxed to its aspect, or back to the window.</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen) _windowed = CurrentPlacement();
        RL.ToggleBorderlessWindowed();
    }

    private void SavePlacement()
    {
        var rect = Fullscreen ? _windowed : CurrentPlacement();
        if (rect.Width <= 0 || rect.Height <= 0) return;
        if (!WindowPlacement.Write(World.Settings, rect))
            Console.Error.WriteLine("Could not store the window's placement: the settings file is not writable.");
    }

    public World World { get; }
    /// <summary>Sees each frame's focus and frame time before the world does, and the world after (a recorder or a replay).</summary>
    public IRunTap? Tap { get; set; }
    public RaylibRenderer Renderer { get; }
    public RaylibAudio Audio { get; }
    public RaylibInput Input { get; }
    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs frames until the window closes or the frame budget is spent. Returns the process exit code.</summary>
    public int Run()
    {
        var stale = Stamp(_options.ScreenshotPath);
        while (!RL.WindowShouldClose() && !World.QuitRequested)
        {
            bool last = _options.Frames is int n && FramesRun + 1 >= n;
            if (last && _options.ScreenshotPath is not null) Renderer.CaptureNextFrame(_options.ScreenshotPath);
            Step();
            if (last) break;
        }
        bool closedByPlayer = _options.Frames is not int budget || FramesRun < budget;
        if (_options.RememberPlacement && closedByPlayer) SavePlacement();
        World.Quit();
        if (_options.ScreenshotPath is null) return 0;
        // a file left from an earlier run is not this run's picture
        if (!File.Exists(_options.ScreenshotPath) || Stamp(_options.ScreenshotPath) == stale)
        {
            Console.Error.WriteLine($"The screenshot {_options.ScreenshotPath} was not written.");
            return 1;
        }
        int colours = DistinctColours(_options.ScreenshotPath);
        if (colours == 0)
        {
            Console.Error.WriteLine($"The screenshot {_options.ScreenshotPath} cannot be read back.");
            return 1;
        }
        Console.WriteLine($"Screenshot {_options.ScreenshotPath}: {colours} distinct colours on a 32×32 sample grid.");
        if (colours < 8)
        {
            Console.Error.WriteLine("The screenshot is blank or nearly so: nothing was drawn.");
            return 3;
        }
        return 0;
    }

    private static DateTime? Stamp(string? path) => path is not null && File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null;

    /// <summary>How many different colours a coarse grid over the picture finds (a blank window finds one or two; an unreadable file 0).</summary>
    public static int DistinctColours(string pngPath)
    {
        var image = RL.LoadImage(pngPath);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return 0;
            var seen = new HashSet<uint>();
            for (int gy = 0; gy < 32; gy++)
            for (int gx = 0; gx < 32; gx++)
            {
                var c = RL.GetImageColor(image, gx * (image.Width - 1) / 31, gy * (image.Height - 1) / 31);
                seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
            }
            return seen.Count;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>One frame: window state, the world's frame (which draws), audio upkeep.</summary>
    public void Step()
    {
        bool focused = RL.IsWindowFocused();
        if (RL.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (Fullscreen)
        {
            var box = WindowPlacement.Letterbox(RL.GetScreenWidth(), RL.GetScreenHeight());
            Renderer.Viewport = box;
            RL.SetMouseOffset(-box.X, -box.Y);
            World.ScreenSize = new Vector2(box.Width, box.Height);
        }
        else
        {
            if (Renderer.Viewport is not null) RL.SetMouseOffset(0, 0);
            Renderer.Viewport = null;
            World.ScreenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        float dt = FrameTime();
        if (Tap is not null) (focused, dt) = Tap.BeforeFrame(World, focused, dt);
        if (focused != _focused)
        {
            _focused = focused;
            World.SetApplicationPaused(!focused);
        }
        int drawn = Renderer.FramesRendered;
        World.Frame(dt);
        // a frame that drew nothing still shows the one before and reads the window's events
        if (Renderer.FramesRendered == drawn) Renderer.ShowPendingFrame();
        World.TakeExceptions();  // already logged; the window keeps running
        Tap?.AfterFrame(World);
        Audio.Update();
        FramesRun++;
    }

    private float FrameTime()
    {
        if (_options.FixedFrameTime is float fixedDt) return fixedDt;
        float dt = RL.GetFrameTime();
        return dt <= 0f ? 1f / 60f : MathF.Min(dt, MaxFrameTime);
    }

    public void Dispose()
    {
        World.Dispose();
        Renderer.Dispose();
        Audio.Dispose();
        RL.CloseWindow();
    }
}
