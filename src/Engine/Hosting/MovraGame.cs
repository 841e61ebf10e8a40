using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Movra.Engine.Core;
using Movra.Engine.Scenes;
using Movra.Engine.Ui;
using Myra;
using Myra.Graphics2D.UI;

namespace Movra.Engine.Hosting;

/// <summary>
/// The window: MonoGame drives <see cref="GameRuntime"/> once per displayed frame (variable step, vsync), Myra
/// draws each scene's UI layer above the world, and hooks let the app act on a drawn frame (screenshots, the test
/// driver).
/// </summary>
public class MovraGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly WindowSettings settings;
    private readonly List<Renderer> renderers = new();
    private readonly Comparison<Renderer> byDrawOrder = (a, b) => a.DrawOrder.CompareTo(b.DrawOrder);
    private readonly System.Diagnostics.Stopwatch frameWatch = System.Diagnostics.Stopwatch.StartNew();
    private SpriteBatch? batch;

    public MovraGame(GameRuntime runtime, WindowSettings settings)
    {
        Runtime = runtime;
        this.settings = settings;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = settings.Width,
            PreferredBackBufferHeight = settings.Height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.Reach,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = settings.Title;
        Window.AllowUserResizing = settings.Resizable;
    }

    /// <summary>The engine this window runs.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The Myra desktop (available from <see cref="Ready"/> on).</summary>
    public Desktop Desktop { get; private set; } = null!;

    /// <summary>The scene layers on the desktop.</summary>
    public SceneUi SceneUi { get; private set; } = null!;

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Called once the graphics device and UI exist: load the first scene here.</summary>
    public event Action<MovraGame>? Ready;

    /// <summary>Called at the start of each frame, before the engine's frame (the test driver acts here).</summary>
    public event Action<MovraGame>? FrameStarting;

    /// <summary>Called once a drawn frame has been handed to the display.</summary>
    public event Action<MovraGame>? FramePresented;

    /// <summary>Called after each frame is drawn, before it is shown (screenshots are taken here).</summary>
    public event Action<MovraGame>? FrameDrawn;

    protected override void LoadContent()
    {
        MyraEnvironment.Game = this;
        MyraEnvironment.MouseInfoGetter = () => Runtime.Input.Mouse;
        MyraEnvironment.DownKeysGetter = Runtime.Input.FillDownKeys;
        batch = new SpriteBatch(GraphicsDevice);
        Desktop = new Desktop();
        SceneUi = new SceneUi(Desktop, Runtime.Scenes);
        Ready?.Invoke(this);
    }

    protected override void Update(GameTime gameTime)
    {
        LimitFrameRate();
        FrameStarting?.Invoke(this);
        Runtime.Input.Poll(readDevices: IsActive);
        Runtime.BeginFrame(gameTime.ElapsedGameTime.TotalSeconds);
        Runtime.UpdateFrame();
        if (Runtime.QuitRequested) Exit();
        base.Update(gameTime);
    }

    /// <summary>Sleeps away what is left of the frame's share of a second when vsync does not pace the loop.</summary>
    private void LimitFrameRate()
    {
        if (settings.MaxFramesPerSecond <= 0) return;
        double left = 1.0 / settings.MaxFramesPerSecond - frameWatch.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        frameWatch.Restart();
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(settings.ClearColor);
        DrawWorld();
        // Myra handles its input as part of drawing the UI, so button handlers run here, after the frame's
        // updates; what they change (sound flags, scene requests) takes effect in the next frame.
        Desktop.Render();
        FramesDrawn++;
        FrameDrawn?.Invoke(this);
        Runtime.EndFrame();
        if (Runtime.QuitRequested) Exit();
        base.Draw(gameTime);
    }

    private void DrawWorld()
    {
        var loaded = Runtime.Scenes.LoadedScenes;
        for (int s = 0; s <= loaded.Count; s++)
        {
            var scene = s < loaded.Count ? loaded[s] : Runtime.Scenes.Persistent;
            renderers.Clear();
            var objects = scene.objects;
            for (int i = 0; i < objects.Count; i++)
            {
                var components = objects[i].components;
                for (int j = 0; j < components.Count; j++)
                    if (components[j] is Renderer r && r.IsActiveAndEnabled) renderers.Add(r);
            }
            if (renderers.Count == 0) continue;
            renderers.Sort(byDrawOrder);
            batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
            for (int i = 0; i < renderers.Count; i++) renderers[i].Draw(batch);
            batch.End();
        }
        renderers.Clear();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        FramePresented?.Invoke(this);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) batch?.Dispose();
        base.Dispose(disposing);
    }
}
