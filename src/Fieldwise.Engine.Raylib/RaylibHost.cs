using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>Runs a runtime in a native window until the app quits, the window closes or the frame count is reached.</summary>
public static class RaylibHost
{
    public const int ExitOk = 0, ExitFailed = 1, ExitNoDisplay = 2;
    public static string WindowTitle => AppIdentity.Name;
    private const int MinWindowWidth = 135, MinWindowHeight = 240;

    private static EarlyWork _early;

    /// <summary>
    /// Begins, on a thread of its own, what a start needs before its window opens and nothing else
    /// waits for: the display check (its connection held for the window), the window library's
    /// load, the thread pool's own start and the first frame's code. Called first thing, it keeps
    /// that time off the thread that opens the window; <see cref="Run(Func{Runtime}, RaylibBackend, HostOptions, Task{int})"/> takes the check's answer.
    /// </summary>
    public static void PrepareEarly()
    {
        if (_early != null) return;
        _early = new EarlyWork();
        new Thread(_early.Run) { IsBackground = true, Name = "early start" }.Start();
    }

    private sealed class EarlyWork
    {
        private readonly ManualResetEventSlim _checked = new();
        private IDisposable _connection;
        private string _message;
        private System.Runtime.ExceptionServices.ExceptionDispatchInfo _failure;

        public void Run()
        {
            bool display = false;
            try { _connection = DisplayCheck.Hold(out _message); display = _connection != null; }
            // Thrown where the check is taken, as a check made there would throw.
            catch (Exception e) { _failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally { _checked.Set(); }
            // The window library and its bindings are loaded by their first call: a question that
            // changes nothing, asked here, spares the window's thread that load just before it opens.
            if (display)
            {
                try { IsWindowReady(); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
            }
            // The first work queued starts the thread pool: here, rather than on the window's thread.
            FirstFrameCode.Start();
            try { System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(WindowHooks).TypeHandle); }
            catch (TypeInitializationException) { }
        }

        /// <summary>The check's connection (or null with the message), once.</summary>
        public IDisposable Take(out string message)
        {
            _checked.Wait();
            _failure?.Throw();
            message = _message;
            return Interlocked.Exchange(ref _connection, null);
        }
    }

    /// <summary>The display check begun early, when it was, else one made now.</summary>
    private static IDisposable HoldDisplay(out string message)
    {
        EarlyWork early = Interlocked.Exchange(ref _early, null);
        return early != null ? early.Take(out message) : DisplayCheck.Hold(out message);
    }

    /// <summary>
    /// Opens the window and runs frames. The runtime must have been made with a <see cref="RaylibBackend"/>.
    /// Returns 0 when it ran (and the screenshot, if asked for, was written), 2 without a display, 1 on any other failure.
    /// </summary>
    public static int Run(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new HostOptions();
        // Checked before any window call: without a display the native library ends the process.
        IDisposable check = HoldDisplay(out string noDisplay);
        if (check == null)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        if (runtime.Backend is not RaylibBackend backend)
        {
            check.Dispose();
            Console.Error.WriteLine("error: the runtime was not made with a RaylibBackend, so the window has nothing to draw with.");
            return ExitFailed;
        }
        if (options.Frames < 0)
        {
            check.Dispose();
            Console.Error.WriteLine($"error: the frame count must be 0 (run until closed) or more, not {options.Frames}.");
            return ExitFailed;
        }
        return OpenAndRun(null, runtime, backend, options, check);
    }

    /// <summary>
    /// The same, with the runtime made by <paramref name="create"/> on another thread while the window
    /// opens (opening it is most of a start on a software renderer), so neither waits for the other.
    /// The runtime must be made with <paramref name="backend"/>.
    /// </summary>
    /// <param name="checks">
    /// Start-up work running alongside that may refuse the start: 0 when it went well, else the
    /// exit code, its reason already printed. Without a display it is waited for, so that its own
    /// message stands first and alone, as it would have before any window; <paramref name="create"/>
    /// waits for it too and makes nothing when it failed.
    /// </param>
    public static int Run(Func<Runtime> create, RaylibBackend backend, HostOptions options, Task<int> checks = null)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(backend);
        options ??= new HostOptions();
        IDisposable check = HoldDisplay(out string noDisplay);
        if (check == null)
        {
            int refused = Outcome(checks);
            if (refused != ExitOk) return refused;
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        if (options.Frames < 0)
        {
            check.Dispose();
            Console.Error.WriteLine($"error: the frame count must be 0 (run until closed) or more, not {options.Frames}.");
            return ExitFailed;
        }
        // The glyph rasteriser warns about every glyph taller than its line (| and ‖ in this font),
        // from the threads that rasterise ahead: errors only until the window is open and they are done.
        SetTraceLogLevel(TraceLogLevel.Error);
        int width = Math.Max(MinWindowWidth, options.WindowWidth), height = Math.Max(MinWindowHeight, options.WindowHeight);
        backend.PrepareWhileWindowOpens(width, height);
        FirstFrameCode.Start();
        return OpenAndRun(Task.Run(() =>
        {
            Runtime made = create();
            if (made != null) backend.RasterizeAhead(made, width, height);
            return made;
        }), null, backend, options, check);
    }

    /// <param name="check">The display check's connection, closed once the window has its own.</param>
    private static int OpenAndRun(Task<Runtime> making, Runtime runtime, RaylibBackend backend, HostOptions options, IDisposable check)
    {
        if (making == null) SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: shapes bring their own soft edge and text is drawn pixel for pixel, and
        // 4x samples cost about half again per frame on a software renderer.
        var flags = ConfigFlags.ResizableWindow;
        if (options.TargetFps > 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // The window library is loaded now: its symbols are read while the window opens.
        WindowHooks.Prepare();
        // The place the user left the window in is known now when the runtime is made, else once it is.
        WindowPlacement? saved = runtime == null ? null : WindowPlacement.Load(runtime.Platform.Settings);
        // Let go on every way out; set once the window stands.
        using var icon = new PendingIcon(options.IconPath);
        try
        {
            InitWindow(Math.Max(MinWindowWidth, saved?.Width ?? options.WindowWidth), Math.Max(MinWindowHeight, saved?.Height ?? options.WindowHeight), WindowTitle);
        }
        finally { check.Dispose(); }
        // Work that needs only the window is done while the runtime may still be in the making.
        List<(int X, int Y, int Width, int Height)> monitors = null;
        if (IsWindowReady())
        {
            // The renderer's first draws are slow to compile on a software renderer.
            backend.WarmUp();
            if (!WindowHooks.Install(out string hookProblem))
                Logger.Write(Logger.Warning, "Fast wheel turns may scroll less than they should, clicks quicker than a frame may be lost, and the window redraws while still: " + hookProblem);
            if (making is { IsCompleted: false })
            {
                // Asking the display for its screens takes a few round trips; the saved place needs them.
                monitors = Monitors();
                backend.UploadWhile(() => !making.IsCompleted);
            }
        }
        if (making != null)
        {
            try { runtime = making.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Console.Error.WriteLine("error: the app could not be started: " + e);
                if (IsWindowReady()) CloseWindow();
                return ExitFailed;
            }
            finally { SetTraceLogLevel(TraceLogLevel.Warning); }
            // The maker said why it made nothing (a store that cannot open, say).
            if (runtime == null)
            {
                if (IsWindowReady()) CloseWindow();
                return ExitFailed;
            }
            if (runtime.Backend != backend)
            {
                Console.Error.WriteLine("error: the runtime was not made with the window's backend, so the window has nothing to draw with.");
                if (IsWindowReady()) CloseWindow();
                return ExitFailed;
            }
            saved = WindowPlacement.Load(runtime.Platform.Settings);
        }
        // The display answered, yet the window or its GL context could not be made (the server went
        // away, no GLX): the next GL call would crash the process, so stop here with the same advice.
        if (!IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }
        bool shutDown = false;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(Math.Max(0, options.TargetFps));
            SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            if (saved is WindowPlacement place) Restore(place, monitors ?? Monitors());
            icon.SetOnWindow();
            runtime.Platform.Clipboard = new RaylibClipboard();
            try
            {
                backend.Open();
            }
            catch (FontLoadException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return ExitFailed;
            }

            bool shotOk = Loop(runtime, backend, options);
            Keep(runtime.Platform.Settings);
            shutDown = true;
            runtime.Shutdown();
            return shotOk ? ExitOk : ExitFailed;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: the app stopped: " + e);
            return ExitFailed;
        }
        finally
        {
            // Quit hooks still run after a failure, so what they save is not lost.
            if (!shutDown)
            {
                try { runtime.Shutdown(); }
                catch (Exception e) { Console.Error.WriteLine("error: shutting down failed: " + e.Message); }
            }
            // Work finishing elsewhere from now on must not reach a window library that is gone.
            runtime.Waker = null;
            WindowHooks.Release();
            backend.Dispose();
            CloseWindow();
        }
    }

    private static int Outcome(Task<int> checks)
    {
        if (checks == null) return ExitOk;
        try { return checks.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: the app could not be started: " + e.Message);
            return ExitFailed;
        }
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            list.Add(((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Puts the window back where the user left it, on the screens present now.</summary>
    private static void Restore(WindowPlacement saved, List<(int X, int Y, int Width, int Height)> monitors)
    {
        var p = saved.ClampTo(monitors, MinWindowWidth, MinWindowHeight);
        // Resizing waits on the window system even to the size the window has, and most starts reopen at the size they left.
        if (GetScreenWidth() != p.Width || GetScreenHeight() != p.Height) SetWindowSize(p.Width, p.Height);
        SetWindowPosition(p.X, p.Y);
    }

    /// <summary>Keeps the window's place and size for the next start.</summary>
    private static void Keep(ISettingsStore settings)
    {
        try
        {
            var at = GetWindowPosition();
            new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight()).Save(settings);
        }
        catch (Exception e) { Logger.Write(Logger.Warning, "The window's place could not be kept: " + e.Message); }
    }

    /// <summary>The window icon, decoded on another thread as the window opens (it needs no window).</summary>
    private sealed class PendingIcon : IDisposable
    {
        private Task<Decoded> _reading;

        // A class, not a tuple: a task of a class runs on precompiled code, so starting the decode
        // costs the thread that opens the window nothing to compile.
        private sealed record Decoded(Raylib_cs.Image? Icon, string Problem);

        public PendingIcon(string path)
        {
            if (!string.IsNullOrWhiteSpace(path)) _reading = Task.Run(() => Decode(path));
        }

        /// <summary>Sets the icon on the open window, or says why there is none.</summary>
        public void SetOnWindow() => Finish(set: true);

        /// <summary>Lets the decoded picture go when it was never set.</summary>
        public void Dispose() => Finish(set: false);

        private void Finish(bool set)
        {
            var reading = _reading;
            _reading = null;
            if (reading == null) return;
            var (icon, problem) = reading.GetAwaiter().GetResult();
            if (problem != null) { if (set) Logger.Write(Logger.Warning, problem); return; }
            if (icon is not Raylib_cs.Image img) return;
            try { if (set) SetWindowIcon(img); }
            finally { UnloadImage(img); }
        }

        private static Decoded Decode(string path)
        {
            if (!File.Exists(path)) return new(null, "The window icon " + path + " was not found.");
            var img = LoadImage(path);
            if (!IsImageValid(img)) return new(null, "The window icon " + path + " could not be read.");
            // The window system takes 8-bit RGBA only.
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            if (img.Width > 128) ImageResize(ref img, 128, 128 * img.Height / img.Width);
            return new(img, null);
        }
    }

    // How long a still window waits while text atlases are still being rasterised ahead.
    private const double AheadPoll = 0.05;

    /// <returns>False when a screenshot was asked for and could not be written.</returns>
    private static bool Loop(Runtime runtime, RaylibBackend backend, HostOptions options)
    {
        var input = new RaylibInput();
        // Input carries the screen that was on view when it was made, so a press made on a screen
        // being replaced never reaches the new one.
        var presented = new PresentedScreens(runtime.ShownGeneration);
        string shot = string.IsNullOrWhiteSpace(options.ScreenshotPath) ? null : options.ScreenshotPath;
        bool captured = false;
        int frames = 0;
        bool rests = options.RestWhenStill && options.Frames == 0 && WindowHooks.Installed;
        if (rests) runtime.Waker = WindowHooks.Wake;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double frameStart = 0, rested = 0;
        int width = GetScreenWidth(), height = GetScreenHeight();
        // Made once: a frame allocates nothing for it.
        Action shown = options.FrameShown == null ? null : () => options.FrameShown(frames);
        while (true)
        {
            if (WindowShouldClose())
            {
                runtime.Quit();
                break;
            }
            input.Poll(runtime, new CanvasViewport(GetScreenWidth(), GetScreenHeight()), presented.MadeOn);
            // The rest passes on the clock (timers) but not in the frame's delta, so a slide that a
            // click starts after a rest moves as smoothly as one started while drawing.
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(now - frameStart - rested, 0, 0.1);
            if (frames == 0) dt = 1f / 60;
            runtime.RunFrame(dt, rested);
            frameStart = now;
            rested = 0;
            input.UpdateCursor(runtime);
            backend.RedrawWithNewSizes(runtime);
            frames++;
            bool last = runtime.QuitRequested || (options.Frames > 0 && frames >= options.Frames);
            if (last && shot != null)
            {
                backend.RedrawWithPendingImages(runtime);
                captured = backend.CaptureToPng(shot);
            }
            int drawn = runtime.ShownGeneration;
            backend.Present(shown);
            presented.Presented(drawn);
            if (last) break;
            // The first frame is up: the text sizes later screens draw are made ahead, off this
            // thread. A new window size wants its own.
            if (frames == 1) backend.RasterizeLater();
            if (GetScreenWidth() != width || GetScreenHeight() != height)
            {
                (width, height) = (GetScreenWidth(), GetScreenHeight());
                backend.RasterizeLater();
            }
            if (rests && !backend.DecodingImages)
            {
                double wait = runtime.RestFor();
                if (wait > 0)
                {
                    double from = clock.Elapsed.TotalSeconds;
                    // Still, so what was made ahead goes up now; while more is being made the
                    // loop looks again soon rather than at the next input.
                    if (backend.UploadAhead()) wait = Math.Min(wait, AheadPoll);
                    double left = wait - (clock.Elapsed.TotalSeconds - from);
                    if (left > 0) WindowHooks.WaitEvents(left);
                    rested = clock.Elapsed.TotalSeconds - from;
                }
            }
        }
        if (shot != null && !captured)
        {
            // Closed from the window: draw the state once more so the last frame can still be saved.
            backend.BeginDraw();
            runtime.Draw(backend.Renderer);
            backend.EndDraw();
            captured = backend.CaptureToPng(shot);
            backend.Present();
        }
        if (shot != null && !captured) Console.Error.WriteLine($"error: the screenshot {shot} could not be written.");
        return shot == null || captured;
    }
}
