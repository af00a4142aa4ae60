using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fieldwise.Engine.Raylib;

/// <summary>Runs a runtime in a native window until the app quits, the window closes or the frame count is reached.</summary>
public static class RaylibHost
{
    public const int ExitOk = 0, ExitFailed = 1, ExitNoDisplay = 2;
    public const string WindowTitle = "Fieldwise";
    private const int MinWindowWidth = 135, MinWindowHeight = 240;

    /// <summary>
    /// Opens the window and runs frames. The runtime must have been made with a <see cref="RaylibBackend"/>.
    /// Returns 0 when it ran (and the screenshot, if asked for, was written), 2 without a display, 1 on any other failure.
    /// </summary>
    public static int Run(Runtime runtime, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        options ??= new HostOptions();
        // Checked before any window call: without a display the native library ends the process.
        if (!DisplayCheck.TryOpen(out string noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        if (runtime.Backend is not RaylibBackend backend)
        {
            Console.Error.WriteLine("error: the runtime was not made with a RaylibBackend, so the window has nothing to draw with.");
            return ExitFailed;
        }
        if (options.Frames < 0)
        {
            Console.Error.WriteLine($"error: the frame count must be 0 (run until closed) or more, not {options.Frames}.");
            return ExitFailed;
        }
        return OpenAndRun(null, runtime, backend, options);
    }

    /// <summary>
    /// The same, with the runtime made by <paramref name="create"/> on another thread while the window
    /// opens (opening it is most of a start on a software renderer), so neither waits for the other.
    /// The runtime must be made with <paramref name="backend"/>.
    /// </summary>
    public static int Run(Func<Runtime> create, RaylibBackend backend, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(create);
        ArgumentNullException.ThrowIfNull(backend);
        options ??= new HostOptions();
        if (!DisplayCheck.TryOpen(out string noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        if (options.Frames < 0)
        {
            Console.Error.WriteLine($"error: the frame count must be 0 (run until closed) or more, not {options.Frames}.");
            return ExitFailed;
        }
        // The glyph rasteriser warns about every glyph taller than its line (| and ‖ in this font),
        // from the threads that rasterise ahead: errors only until the window is open and they are done.
        SetTraceLogLevel(TraceLogLevel.Error);
        backend.PrepareWhileWindowOpens();
        int width = Math.Max(MinWindowWidth, options.WindowWidth), height = Math.Max(MinWindowHeight, options.WindowHeight);
        return OpenAndRun(Task.Run(() =>
        {
            Runtime made = create();
            if (made != null) backend.RasterizeAhead(made, width, height);
            return made;
        }), null, backend, options);
    }

    private static int OpenAndRun(Task<Runtime> making, Runtime runtime, RaylibBackend backend, HostOptions options)
    {
        if (making == null) SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: shapes bring their own soft edge and text is drawn pixel for pixel, and
        // 4x samples cost about half again per frame on a software renderer.
        var flags = ConfigFlags.ResizableWindow;
        if (options.TargetFps > 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(MinWindowWidth, options.WindowWidth), Math.Max(MinWindowHeight, options.WindowHeight), WindowTitle);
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
            if (runtime?.Backend != backend)
            {
                Console.Error.WriteLine("error: the runtime was not made with the window's backend, so the window has nothing to draw with.");
                if (IsWindowReady()) CloseWindow();
                return ExitFailed;
            }
        }
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (no OpenGL 3.3 context).");
            return ExitFailed;
        }
        bool shutDown = false;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(Math.Max(0, options.TargetFps));
            SetWindowMinSize(MinWindowWidth, MinWindowHeight);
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
            backend.Dispose();
            CloseWindow();
        }
    }

    /// <returns>False when a screenshot was asked for and could not be written.</returns>
    private static bool Loop(Runtime runtime, RaylibBackend backend, HostOptions options)
    {
        var input = new RaylibInput();
        string shot = string.IsNullOrWhiteSpace(options.ScreenshotPath) ? null : options.ScreenshotPath;
        bool captured = false;
        int frames = 0;
        while (true)
        {
            if (WindowShouldClose())
            {
                runtime.Quit();
                break;
            }
            input.Poll(runtime, new CanvasViewport(GetScreenWidth(), GetScreenHeight()));
            runtime.RunFrame(Math.Clamp(GetFrameTime(), 0f, 0.1f));
            backend.RedrawWithNewSizes(runtime);
            frames++;
            bool last = runtime.QuitRequested || (options.Frames > 0 && frames >= options.Frames);
            if (last && shot != null) captured = backend.CaptureToPng(shot);
            backend.Present();
            options.FrameShown?.Invoke(frames);
            if (last) break;
            if (frames > 1) backend.PrebakeNext();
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
