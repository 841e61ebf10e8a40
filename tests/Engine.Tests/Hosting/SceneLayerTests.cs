using Microsoft.Xna.Framework;
using Movra.Engine.Core;
using Movra.Engine.Hosting;
using Movra.Engine.Scenes;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Movra.Engine.Tests.Hosting;

/// <summary>
/// A real window (under the display test.sh provides): two scenes, the second loaded on top, and the kept
/// objects' layer above both. Where an upper layer has a widget it is drawn above and takes the click; where it
/// has none, the click reaches the layer below.
/// </summary>
public sealed class SceneLayerWindow : IDisposable
{
    public GameRuntime Runtime { get; } = new();
    public MovraGame? Game { get; }
    public List<string> Clicks { get; } = new();

    public SceneLayerWindow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        Runtime.Scenes.Register("Below", scene => scene.Ui = Layer("belowButton", 0, 0, 1280, 720, Color.Blue));
        Runtime.Scenes.Register("Above", scene => scene.Ui = Layer("aboveButton", 100, 100, 200, 100, Color.Red));
        Game = new MovraGame(Runtime, new WindowSettings("layers") { MaxFramesPerSecond = 0 });
        Game.Ready += _ => Runtime.Scenes.LoadSceneAsync("Below");
        Frames(3);
        Runtime.Scenes.LoadSceneAsync("Above", LoadSceneMode.Additive);
        Frames(3);
        // The kept objects' layer (dialogs, transitions) lies above every scene.
        Runtime.Scenes.Persistent.Ui = Layer("keptButton", 260, 160, 40, 40, Color.Lime);
        Frames(3);
    }

    private Widget Layer(string id, int left, int top, int width, int height, Color color)
    {
        var button = new Button
        {
            Id = id, Left = left, Top = top, Width = width, Height = height,
            HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top,
            Background = new SolidBrush(color), OverBackground = new SolidBrush(color), PressedBackground = new SolidBrush(color),
        };
        button.Click += (_, _) => Clicks.Add(id);
        return new Panel { Widgets = { button } };
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Game!.RunOneFrame();
    }

    public void ClickAt(int x, int y)
    {
        var at = new Point(x, y);
        Runtime.Input.DriveMouse(at, leftDown: false);
        Frames(2);
        Runtime.Input.DriveMouse(at, leftDown: true);
        Frames(2);
        Runtime.Input.DriveMouse(at, leftDown: false);
        Frames(2);
    }

    public Color PixelAt(int x, int y)
    {
        var device = Game!.GraphicsDevice;
        var data = new Color[1];
        device.GetBackBufferData(new Rectangle(x, y, 1, 1), data, 0, 1);
        return data[0];
    }

    public void Dispose()
    {
        Game?.Dispose();
        Runtime.Dispose();
    }
}

public sealed class SceneLayerTests(SceneLayerWindow window) : IClassFixture<SceneLayerWindow>
{
    private void NeedDisplay() =>
        Assert.True(window.Game != null, "no DISPLAY: run the tests with ./test.sh, which provides one through xvfb-run");

    [Fact]
    public void A_scene_loaded_on_top_takes_the_click_where_it_has_a_widget_and_lets_it_through_elsewhere()
    {
        NeedDisplay();
        window.Clicks.Clear();

        window.ClickAt(200, 150);   // over the upper scene's button
        window.ClickAt(900, 500);   // over nothing of the upper scene
        window.ClickAt(280, 180);   // over the kept layer, which covers the upper scene's button there

        Assert.Equal(["aboveButton", "belowButton", "keptButton"], window.Clicks);
    }

    [Fact]
    public void A_scene_loaded_on_top_is_drawn_above_the_scene_below()
    {
        NeedDisplay();
        window.Frames(1);
        var over = window.PixelAt(200, 150);
        var elsewhere = window.PixelAt(900, 500);
        var kept = window.PixelAt(280, 180);
        Assert.True(kept.G > 200 && kept.R < 50 && kept.B < 50, $"expected the kept layer's green, found {kept}");
        Assert.True(over.R > 200 && over.B < 50, $"expected the upper scene's red, found {over}");
        Assert.True(elsewhere.B > 200 && elsewhere.R < 50, $"expected the lower scene's blue, found {elsewhere}");
    }
}
