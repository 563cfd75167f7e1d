using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Input;
using Lanekeep.Desktop.Rendering;
using Lanekeep.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineScreen = Lanekeep.Engine.Rendering.Screen;

namespace Lanekeep.Desktop;

/// <summary>
/// The MonoGame window: steps the engine host once per frame, feeds it input, and draws its world and
/// canvases into a 9:16 viewport letterboxed inside the window.
/// </summary>
public sealed class LanekeepWindow : Microsoft.Xna.Framework.Game
{
    private readonly DesktopOptions options;
    private readonly Lanekeep.Engine.Storage.FilePreferencesStore profile;
    private readonly GraphicsDeviceManager graphics;
    private DesktopHost? host;
    private DesktopOnline? online;
    private FrameRenderer? renderer;
    private DesktopInput? input;
    private readonly ScreenshotFrames? shotFrames;
    private readonly Diagnostics.FrameReport? report;
    private readonly StartupWork startup;

    /// <param name="profile">The profile store, already opened and locked to this process.</param>
    public LanekeepWindow(DesktopOptions options, Lanekeep.Engine.Storage.FilePreferencesStore profile)
    {
        this.options = options;
        // First, so the server's socket, the sounds and the art get going while the window and its device are made.
        startup = StartupWork.Begin(options);
        if (options.ScreenshotPath is not null) shotFrames = new ScreenshotFrames(options.Frames);
        this.profile = profile;
        if (options.FrameStats) report = new Diagnostics.FrameReport();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            // Frame statistics measure the work, not the display's refresh.
            SynchronizeWithVerticalRetrace = options.ScreenshotPath is null && !options.FrameStats,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Nothing is depth-tested (sorting decides what is on top). Without a depth buffer Mesa's software
            // renderer also takes its faster span path, and a clear has one buffer less to fill.
            PreferredDepthStencilFormat = DepthFormat.None,
            PreferMultiSampling = false,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Lanekeep";
        IsMouseVisible = true;
        // Screenshots step a fixed 1/60 s so the picture does not depend on how fast the machine is.
        IsFixedTimeStep = options.ScreenshotPath is not null;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
    }

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        host = new DesktopHost();
        var consoleLevel = options.ConsoleLogLevel;
        host.Log.EntryWritten += (level, line) => { if (level >= consoleLevel) Console.WriteLine(line); };
        StartupWork.BeginArt();
        var viewport = CurrentViewport();
        host.Module<EngineScreen>().SetSize(viewport.width, viewport.height);
        // The battle camera shows 19.2 units of 100 px art: from about three quarters of that size up, trilinear
        // filtering looks as bilinear does, and mipmaps would only add a third to the art's memory.
        renderer = new FrameRenderer(GraphicsDevice, Path.Combine(AppContext.BaseDirectory, "Fonts"), mipmaps: options.Height < 1440);
        // Before the offline defaults fill in the rest, so the game's room service is the real client.
        online = DesktopOnline.Start(host, options, profile, startup.Server);
        DesktopServices.Provide(host, renderer.Fonts, options, profile);
        Hosting.RemoteDataWiring.Provide(host, profile, server: online.Url, startup.Server);
        input = new DesktopInput(host);
        Lanekeep.Game.GameApp.Boot(host, new Lanekeep.Game.GameLaunch(options.Scene, options.Dev, options.Autoplay, options.TutorialStep, options.EndBattleAfter, options.AutoQueue), startup.Sounds);
        if (options.StressUnits > 0)
        {
            var crowd = new Lanekeep.Engine.Core.GameObject("StressCrowd");
            crowd.AddComponent<Diagnostics.StressCrowd>().Target = options.StressUnits;
            host.Scenes.DontDestroyOnLoad(crowd);
        }
    }

    private (int x, int y, int width, int height) CurrentViewport() =>
        Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Update(GameTime gameTime)
    {
        if (host is null || input is null) return;
        report?.FrameStarted();
        if (options.StatsFrames is { } limit && report is not null && report.FramesRecorded >= limit)
        {
            Exit();
            return;
        }
        var viewport = CurrentViewport();
        // A minimised window reports 0 × 0: the engine keeps its last camera and layout until it comes back.
        host.Module<EngineScreen>().SetSize(viewport.width, viewport.height);
        input.Poll(viewport, IsActive);
        if (shotFrames is { MayStep: false })
        {
            // The frames are done; the picture is taken at the next draw.
            base.Update(gameTime);
            return;
        }
        float dt = shotFrames is not null ? 1f / 60f : (float)gameTime.ElapsedGameTime.TotalSeconds;
        report?.StepStarted();
        host.Step(Math.Min(dt, 0.1f));
        report?.StepEnded();
        shotFrames?.Stepped();
        if (DesktopServices.QuitRequested(host)) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (host is null || renderer is null) return;
        var viewport = CurrentViewport();
        if (options.ScreenshotPath is not null && shotFrames is { ReadyToSave: true })
        {
            SaveScreenshot(options.ScreenshotPath, viewport);
            Exit();
            return;
        }
        report?.DrawStarted();
        renderer.Draw(host, null, viewport);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The present is where a software renderer finishes the frame, so it counts as drawing.
        base.EndDraw();
        report?.DrawEnded(renderer?.TextureBytes ?? 0, renderer?.Fonts.AtlasPages ?? 0);
    }

    private void SaveScreenshot(string path, (int x, int y, int width, int height) viewport)
    {
        try
        {
            int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
            using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            renderer!.Draw(host!, target, viewport);
            using var file = File.Create(path);
            target.SaveAsPng(file, w, h);
            Log.Write($"Screenshot saved: {Path.GetFullPath(path)} ({w}x{h}, after {shotFrames!.FramesRun} frames)");
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Could not save the screenshot to '{path}': {e.Message}");
            ExitCode = 1;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            report?.WriteSummary(renderer?.FieldRedraws ?? 0, renderer?.TextureBytes ?? 0, renderer?.Fonts.AtlasPages ?? 0);
            renderer?.Dispose();
            if (host is not null && host.Services.TryGet<Lanekeep.Engine.Storage.IPreferencesStore>(out var prefs)) prefs.Save();
            online?.Dispose();
            host?.Dispose();
        }
        base.Dispose(disposing);
    }
}
