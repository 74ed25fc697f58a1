#pragma warning disable RS0030 // the window host is where the engine talks to Raylib
using Engine.Input;
using Engine.Rendering;
using Engine.Rendering.Raylib;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Engine.Hosting.Raylib;

/// <summary>
/// The desktop window: the 1080x1920 logical screen is drawn into a render texture (3D scene, then every screen
/// layer) and shown letterboxed in a resizable window. The texture has the size the screen is shown at, not the
/// logical size: software GL is bound by the pixels it fills, so the scene is drawn once at the shown size and
/// the 2D layers keep logical coordinates through a scale in the transform. The mouse is the single touch in logical coordinates,
/// Esc is a key like any other (back or pause, never quit), focus changes reach the runtime, and closing the
/// window ends the loop. Every call stays on the thread that made the host.
/// </summary>
public sealed class RaylibHost : IHost
{
    /// <summary>A quarter of a frame at 60 a second goes on the looks the game asked to have ready ahead.</summary>
    private static readonly TimeSpan PrepareBudget = TimeSpan.FromMilliseconds(4);

    private RenderTexture2D target;
    private readonly RaylibRenderer renderer;
    private readonly Audio.IAudioDevice audio;
    private bool focused = true;
    private int appliedFrameRate = -1;
    private bool disposed;
    private bool frameOpen;
    private Letterbox letterbox;

    public RaylibHost(EngineRuntime runtime, RaylibHostOptions options)
    {
        // The window library crashes the process when it cannot reach the display, so that is found out first.
        if (HostEnvironment.FindDisplayProblem() is { } displayProblem) throw new InvalidOperationException(displayProblem);
        Runtime = runtime;
        RaylibLogBridge.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        RL.SetWindowMinSize(135, 240);
        // Esc is the game's back key; only closing the window ends the program.
        RL.SetExitKey(KeyboardKey.Null);
        letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        if (!ResizeTarget()) throw new InvalidOperationException("The off-screen render target could not be created.");
        NoteTextureSize();
        renderer = new RaylibRenderer();
        runtime.Services.Set<IRenderer>(renderer);

        audio = Audio.Raylib.RaylibAudioDevice.TryOpen(runtime, options.Audio);
        EngineLog.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()} open; logical screen {EngineRuntime.LogicalWidth}x{EngineRuntime.LogicalHeight}.");
    }

    // The UI renderer uploads textures at half size while the target is at most half the logical width.
    private void NoteTextureSize() => Runtime.UiTexturesDrawnAtHalf = target.Texture.Width * 2 <= EngineRuntime.LogicalWidth;

    public string Name => "window";
    public EngineRuntime Runtime { get; }
    public bool ShouldClose { get; private set; }
    public bool AudioReady => audio is Audio.Raylib.RaylibAudioDevice { IsOpen: true };
    public IRenderer Renderer => renderer;
    public Letterbox Letterbox => letterbox;

    public void BeginFrame()
    {
        var rate = Runtime.Time.TargetFrameRate;
        if (rate != appliedFrameRate)
        {
            RL.SetTargetFPS(Math.Max(0, rate));
            appliedFrameRate = rate;
        }
        // Polls events (the previous EndDrawing did too); the close button ends the loop.
        if (RL.WindowShouldClose()) ShouldClose = true;

        letterbox = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight(), EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        var input = Runtime.Input;
        var mouse = RL.GetMousePosition();
        input.PointerInside = letterbox.Contains(mouse);
        var position = letterbox.WindowToLogical(mouse);
        if (RL.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(position, true);
        if (RL.IsMouseButtonReleased(MouseButton.Left)) input.SetPointer(position, false);
        input.SetPointer(position, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetSecondaryButton(RL.IsMouseButtonDown(MouseButton.Right));
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        // Presses come from the queue of the poll, which keeps a key pressed and let go within it; such a key is
        // up again by now and is released in the same frame.
        var queued = queuedKeys;
        queued.Clear();
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
            foreach (var (raylibKey, key) in RaylibKeys.Map)
                if ((int)raylibKey == code && queued.Add(key)) input.PressKey(key);
        foreach (var (raylibKey, key) in RaylibKeys.Map)
        {
            if (RL.IsKeyPressed(raylibKey) && queued.Add(key)) input.PressKey(key);
            if (RL.IsKeyReleased(raylibKey) || (queued.Contains(key) && !RL.IsKeyDown(raylibKey) && RaylibKeys.AllUp(key))) input.ReleaseKey(key);
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF && !char.IsControl((char)Math.Min(c, 0xFFFF))) input.TypeText(char.ConvertFromUtf32(c));
        input.BeginFrame();

        var nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            EngineLog.Info(nowFocused ? "The window gained focus." : "The window lost focus.");
            Runtime.NotifyFocus(nowFocused);
        }
    }

    // The keys the poll's queue pressed this frame (kept between frames so a frame makes no set).
    private readonly HashSet<Key> queuedKeys = new();

    public void Render()
    {
        renderer.DrawPrepared(PrepareBudget);
        ResizeTarget();
        NoteTextureSize();
        var scaleX = (float)target.Texture.Width / EngineRuntime.LogicalWidth;
        var scaleY = (float)target.Texture.Height / EngineRuntime.LogicalHeight;
        RL.BeginTextureMode(target);
        renderer.Render(Runtime, EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight, scaleX, scaleY);
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        Rlgl.Scalef(scaleX, scaleY, 1);
        // A copy: a layer may add or remove layers while it draws.
        var layers = Engine.Core.ScratchList<IScreenLayer>.Rent();
        layers.AddRange(Runtime.ScreenLayers.Ordered);
        foreach (var layer in layers)
        {
            try { layer.Draw(); }
            catch (Exception e) { EngineLog.Exception(e, $"Screen layer {layer.GetType().Name} failed to draw"); }
        }
        Engine.Core.ScratchList<IScreenLayer>.Return(layers);
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        RL.EndTextureMode();

        RL.BeginDrawing();
        frameOpen = true;
        RL.ClearBackground(RlColor.Black);
        // Copy the target as it is: translucent UI leaves alpha below 1 there, which must not darken the window.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        RL.BeginBlendMode(BlendMode.Custom);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        RL.DrawTexturePro(target.Texture, source, new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height), Vector2.Zero, 0, RlColor.White);
        RL.EndBlendMode();
    }

    /// <summary>Keeps the target at the letterboxed size; a failed resize keeps the old one (shown scaled).</summary>
    private bool ResizeTarget()
    {
        var width = Math.Max(1, letterbox.Width);
        var height = Math.Max(1, letterbox.Height);
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return true;
        var next = RL.LoadRenderTexture(width, height);
        if (next.Id == 0)
        {
            EngineLog.Error($"No render target of {width}x{height} could be created; keeping the previous one.");
            return target.Id != 0;
        }
        RL.SetTextureFilter(next.Texture, TextureFilter.Bilinear);
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = next;
        return true;
    }

    public void Present()
    {
        if (!frameOpen) return;
        RL.EndDrawing();
        frameOpen = false;
    }

    /// <summary>The last frame as the window shows it, letterbox bars included, as an RGB PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var frame = RL.LoadImageFromTexture(target.Texture);
            RL.ImageFlipVertical(ref frame);
            RL.ImageFormat(ref frame, PixelFormat.UncompressedR8G8B8);
            var window = RL.GenImageColor(RL.GetScreenWidth(), RL.GetScreenHeight(), RlColor.Black);
            RL.ImageFormat(ref window, PixelFormat.UncompressedR8G8B8);
            RL.ImageDraw(ref window, frame, new Rectangle(0, 0, frame.Width, frame.Height),
                new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height), RlColor.White);
            var ok = RL.ExportImage(window, path);
            RL.UnloadImage(frame);
            RL.UnloadImage(window);
            if (ok) EngineLog.Info($"Screenshot written to {path}.");
            else EngineLog.Error($"The screenshot could not be written to {path}.");
            return ok;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"The screenshot could not be written to {path}");
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Present();
        Runtime.Dispose();
        renderer.Dispose();
        RL.UnloadRenderTexture(target);
        (audio as Audio.Raylib.RaylibAudioDevice)?.Close();
        RL.CloseWindow();
    }
}

internal static class RaylibKeys
{
    public static readonly (KeyboardKey Raylib, Key Key)[] Map =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F4, Key.F4),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F6, Key.F6), (KeyboardKey.F7, Key.F7), (KeyboardKey.F8, Key.F8),
        (KeyboardKey.F9, Key.F9), (KeyboardKey.F10, Key.F10), (KeyboardKey.F11, Key.F11), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Grave, Key.BackQuote),
        (KeyboardKey.LeftShift, Key.Shift), (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftSuper, Key.Control), (KeyboardKey.RightSuper, Key.Control),
        (KeyboardKey.D, Key.D), (KeyboardKey.R, Key.R), (KeyboardKey.Z, Key.Z),
    };

    /// <summary>No raylib key of this key is down (Enter has two).</summary>
    public static bool AllUp(Key key)
    {
        foreach (var (raylibKey, k) in Map)
            if (k == key && RL.IsKeyDown(raylibKey)) return false;
        return true;
    }
}
