using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Beatweight.Engine;

/// <summary>
/// Drives the loop in a native window: portrait at the reference aspect, sized to fit the screen,
/// resizable; a wider window shows the course across its width, a narrower one has black bars above and below.
/// </summary>
public sealed class WindowHost(EngineLoop loop, WindowOptions options)
{
    private const float MaxFrameSeconds = 1f / 3f;
    private const double PresentationSmoothing = 0.05;

    // The keyboard's keys the game reads, each with its name in the game.
    private static readonly (KeyboardKey Native, Key Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.F, Key.F), (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R),
        (KeyboardKey.M, Key.M), (KeyboardKey.F11, Key.F11), (KeyboardKey.LeftAlt, Key.Alt), (KeyboardKey.RightAlt, Key.Alt),
    ];
    private RenderTexture2D view;
    private int viewWidth;
    private int viewHeight;
    private Rectangle viewArea;
    private WindowPlacement? windowed;

    /// <summary>Raised after drawing each frame with its number and the frame interval in seconds.</summary>
    public event Action<int, double>? FramePresented;

    /// <summary>Raised with each frame's split (logic, draw, present, blocked on I/O), after <see cref="FramePresented"/>.</summary>
    public event Action<int, FrameSplit>? FrameSplitMeasured;

    /// <summary>Opens the window and runs until it closes, the loop is asked to quit or the frame limit is reached.</summary>
    /// <exception cref="NoDisplayException">No display accepts a connection; nothing native was called.</exception>
    public void Run()
    {
        if (!DisplayCheck.Available())
            throw new NoDisplayException();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(options.TargetFps > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.ReferenceWidth / 2, options.ReferenceHeight / 2, options.Title);
        if (!Restore())
            FitToScreen();
        Raylib.SetWindowMinSize(options.ReferenceWidth / 8, options.ReferenceHeight / 8);
        Raylib.SetTargetFPS(options.TargetFps);
        Raylib.SetExitKey(KeyboardKey.Null);
        Input.VibrateHandler = seconds => Raylib.SetGamepadVibration(0, 1f, 1f, seconds);
        AudioBackend.Use(AudioBackend.Open(options.Audio));
        // Saves leave the frame thread while the window runs.
        FileWriteQueue.Current.StartBackground();
        // The rigid-body step is compiled while the window opens, not in the frame after the first build.
        _ = Task.Run(RigidbodySolver.Precompile);
        var renderer = new SceneRenderer();
        X11PointerPresses? presses = X11PointerPresses.Open();
        var clock = Stopwatch.StartNew();
        double lastPresent = 0;
        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !loop.QuitRequested)
            {
                frame++;
                ApplyFullscreen();
                UpdateViewArea();
                InputState input = ReadInput(presses);
                options.Clicks?.Apply(frame, ref input);
                options.Drops?.Apply(frame, ref input);
                options.Script?.Apply(frame, ref input);
                // A stall (a window drag, a slow disk) must not throw the run a third of a second ahead.
                float delta = frame == 1 ? 0f : MathF.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
                double logicFrom = clock.Elapsed.TotalSeconds;
                loop.RunFrame(delta, (float)logicFrom, input);
                options.Stall?.SleepIfDue(logicFrom);
                double drawFrom = clock.Elapsed.TotalSeconds;

                if (ViewFillsWindow())
                {
                    // The usual case: the window has the game's aspect, so draw straight into it and
                    // save the software renderer a full-screen copy.
                    Raylib.BeginDrawing();
                    renderer.Render(viewWidth, viewHeight);
                }
                else
                {
                    Raylib.BeginTextureMode(view);
                    renderer.Render(viewWidth, viewHeight);
                    Raylib.EndTextureMode();

                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Color.Black);
                    var source = new Rectangle(0, 0, viewWidth, -viewHeight);
                    // The view is copied, not blended: see-through things lower the texture's own alpha,
                    // and blending that over the black window would darken them.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    Raylib.DrawTexturePro(view.Texture, source, viewArea, Vector2.Zero, 0f, Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                }
                if (options.ShowFps)
                    Raylib.DrawFPS((int)viewArea.X + 10, (int)viewArea.Y + 10);
                SaveScreenshots(frame);
                double presentFrom = clock.Elapsed.TotalSeconds;
                Raylib.EndDrawing();

                double now = clock.Elapsed.TotalSeconds;
                // The next frame's picture shows about one frame interval after its clock read: the
                // interval, smoothed so a single slow frame does not shake the picture.
                double interval = Math.Min(now - lastPresent, MaxFrameSeconds) * 1000;
                Screen.PresentationMs = frame <= 2 ? 1000.0 / Math.Max(1, options.TargetFps > 0 ? options.TargetFps : 60) : Screen.PresentationMs + ((interval - Screen.PresentationMs) * PresentationSmoothing);
                FramePresented?.Invoke(frame, now - lastPresent);
                FrameSplitMeasured?.Invoke(frame, new FrameSplit(drawFrom - logicFrom, presentFrom - drawFrom, now - presentFrom, FileWriteQueue.Current.TakeBlockedSeconds()));
                lastPresent = now;
                if (options.FrameLimit is int limit && frame >= limit)
                    break;
                if (options.StopWhen?.Invoke() == true)
                    break;
            }
        }
        finally
        {
            // GPU resources go before the window that owns their context.
            renderer.Dispose();
            presses?.Dispose();
            Raylib.UnloadRenderTexture(view);
            Input.VibrateHandler = null;
            if (options.PlacementFile is string file && windowed is not null)
                windowed.Save(file);
            AudioBackend.Use(new SilentAudioBackend(options.Audio, SilentAudioBackend.EngineClock));
            Screen.PresentationMs = 0;
            FileWriteQueue.Current.Dispose();
            Raylib.CloseWindow();
        }
    }

    private bool ViewFillsWindow() =>
        viewArea.X == 0 && viewArea.Y == 0 && viewWidth == Raylib.GetScreenWidth() && viewHeight == Raylib.GetScreenHeight();

    private void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor);
        int screenHeight = Raylib.GetMonitorHeight(monitor);
        float scale = 1f;
        if (screenWidth > 0 && screenHeight > 0)
            scale = MathF.Min(1f, MathF.Min((screenWidth - 16f) / options.ReferenceWidth, (screenHeight - 32f) / options.ReferenceHeight));
        int width = (int)MathF.Round(options.ReferenceWidth * scale);
        int height = (int)MathF.Round(options.ReferenceHeight * scale);
        Raylib.SetWindowSize(width, height);
        if (screenWidth > 0 && screenHeight > 0)
            Raylib.SetWindowPosition(Math.Max(0, (screenWidth - width) / 2), Math.Max(0, (screenHeight - height) / 2));
    }

    // The window where it stood last time, on the monitor it was on, if that still fits.
    private bool Restore()
    {
        if (options.PlacementFile is not string file || WindowPlacement.Load(file) is not WindowPlacement saved)
            return false;
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (saved.FitTo(monitors) is not WindowPlacement place)
            return false;
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        return true;
    }

    // Borderless on its monitor rather than a change of video mode: switching is instant and the
    // window comes back where it was.
    private void ApplyFullscreen()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full != Screen.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            full = !full;
        }
        if (full)
            return;
        Vector2 at = Raylib.GetWindowPosition();
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (windowed is null || windowed.Monitor != monitor || windowed.X != (int)at.X || windowed.Y != (int)at.Y || windowed.Width != width || windowed.Height != height)
            windowed = new WindowPlacement(monitor, (int)at.X, (int)at.Y, width, height);
    }

    private void UpdateViewArea()
    {
        int windowWidth = Math.Max(1, Raylib.GetScreenWidth());
        int windowHeight = Math.Max(1, Raylib.GetScreenHeight());
        // A window wider than the game's aspect gets the course across its whole width, with the
        // screens' layout in a column in its middle; a narrower one keeps the game's aspect, with bars above and below.
        float aspect = (float)options.ReferenceWidth / options.ReferenceHeight;
        int height = windowHeight;
        int width = windowWidth;
        if (MathF.Round(height * aspect) > windowWidth)
            height = (int)MathF.Round(width / aspect);
        viewArea = new Rectangle((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
        if (width == viewWidth && height == viewHeight)
            return;
        if (viewWidth > 0)
            Raylib.UnloadRenderTexture(view);
        view = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
        viewWidth = width;
        viewHeight = height;
        Input.ViewSize = new Vector2(width, height);
    }

    private InputState ReadInput(X11PointerPresses? presses)
    {
        var state = new InputState();
        Vector2 mouse = Raylib.GetMousePosition();
        state.PointerPosition = new Vector2(mouse.X - viewArea.X, mouse.Y - viewArea.Y);
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        // A click that came and went between two polls: the button shows up, but it was pressed.
        // Only one the window would have taken (it has the focus and the pointer is on it) counts.
        bool tapped = presses?.TakeLeftPress() == true;
        state.PointerWentDown = tapped && !state.PointerHeld && Raylib.IsWindowFocused()
            && mouse.X >= 0f && mouse.Y >= 0f && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
        state.Wheel = Raylib.GetMouseWheelMove();
        state.GamepadConnected = Raylib.IsGamepadAvailable(0);
        state.WindowFocused = Raylib.IsWindowFocused();
        foreach ((KeyboardKey native, Key key) in Keys)
        {
            if (Raylib.IsKeyDown(native))
                state.SetKey(key, true);
        }
        // Every key that went down since the last poll, even one already up again.
        for (KeyboardKey pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach ((KeyboardKey native, Key key) in Keys)
            {
                if (native == pressed)
                    state.KeysPressed |= 1u << (int)key;
            }
        }
        if (Raylib.IsFileDropped())
            state.DroppedFiles = ReadDroppedFiles();
        if (state.GamepadConnected)
        {
            state.StickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            state.SetKey(Key.PadA, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            state.SetKey(Key.PadB, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            state.SetKey(Key.PadStart, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            state.SetKey(Key.PadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            state.SetKey(Key.PadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            state.SetKey(Key.PadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            state.SetKey(Key.PadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        }
        return state;
    }

    private static unsafe string[] ReadDroppedFiles()
    {
        FilePathList list = Raylib.LoadDroppedFiles();
        try
        {
            var files = new string[list.Count];
            for (int i = 0; i < files.Length; i++)
                files[i] = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) ?? string.Empty;
            return files;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
    }

    private void SaveScreenshots(int frame)
    {
        foreach ((int shotFrame, string file) in options.Screenshots)
        {
            if (shotFrame != frame)
                continue;
            // Read the back buffer before it is swapped: exactly what the window is about to show.
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                if (!Raylib.ExportImage(image, file))
                    Log.Error("could not save the screenshot " + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A file where a folder should be, a folder without write rights: the run goes on.
                Log.Error("could not save the screenshot " + file + ": " + e.Message);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }
}
