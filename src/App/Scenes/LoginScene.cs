/*
 * Fills the opening scene with the sound managers, an object that asks for music and, when
 * graphics are available, a centred column of logo, product name, tagline, accent rule and
 * version. Without graphics the scene still gets its objects but no interface. The music is not
 * started while the scene is being built: a small component carries the clip and makes the request
 * from its Start.
 */
using Microsoft.Extensions.Logging;
using Movra.App.Hosting;
using Movra.App.Sound;
using Movra.Common.Logging;
using Movra.Engine.Scenes;
using Movra.Engine.Ui;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;

namespace Movra.App.Scenes;

/// <summary>
/// The first scene, "0LoginScene": the app's long-lived objects, and for now a calm welcome with the product name
/// and version where the sign-in form will go.
/// </summary>
public static class LoginScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "0LoginScene";

    /// <summary>Builds the scene: long-lived managers first, then the screen.</summary>
    public static void Build(Scene scene, AppServices app)
    {
        app.Sounds.AddManagers(scene);
        var music = scene.CreateObject("LoginMusic");
        music.AddComponent(new MusicRequest(app.Sounds.Music));
        if (app.Graphics != null) scene.Ui = BuildUi(app);
    }

    /// <summary>
    /// Needs app.Graphics to be set, which Build checks before calling. Widgets appear in the order
    /// they are added to the column.
    /// </summary>
    private static Widget BuildUi(AppServices app)
    {
        var column = new VerticalStackPanel
        {
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
            Spacing = 18,
        };
        // The logo is optional. A missing or unreadable file is logged and the column goes on with
        // the title, while other exception types still reach the caller. The image is added only
        // after the load succeeds, so a failure leaves no empty widget behind.
        try
        {
            var logo = app.Assets.LoadTexture(app.Graphics!, "art/logo.svg", 200, 200);
            column.Widgets.Add(new Image
            {
                Id = "logoImage",
                Renderable = new TextureRegion(logo),
                HorizontalAlignment = HorizontalAlignment.Center,
                Margin = new Thickness(0, 0, 0, 12),
            });
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            AppLog.For("LoginScene").LogWarning("The logo could not be shown: {Error}", e.Message);
        }
        column.Widgets.Add(Text("titleLabel", app.Identity.ProductName, 84, Palette.Ink));
        column.Widgets.Add(Text("taglineLabel", "Movement rehabilitation, one game at a time", 30, Palette.Muted));
        // A bare widget with no content; its size and background brush alone draw the 96 by 4 bar.
        column.Widgets.Add(new Widget { Id = "accentRule", Height = 4, Width = 96, Background = new SolidBrush(Palette.Accent), HorizontalAlignment = HorizontalAlignment.Center });
        column.Widgets.Add(Text("versionLabel", "Version " + app.Identity.Version, 24, Palette.Muted));

        return new Panel
        {
            Id = "loginScreen",
            Background = new SolidBrush(Palette.Background),
            Widgets = { column },
        };
    }

    /// <summary>
    /// Gives the column's labels their common centring and an id each, so that only text, size and
    /// colour differ between calls.
    /// </summary>
    private static Label Text(string id, string text, float size, Microsoft.Xna.Framework.Color color) => new()
    {
        Id = id,
        Text = text,
        Font = UiFonts.Get(size),
        TextColor = color,
        HorizontalAlignment = HorizontalAlignment.Center,
    };

    /// <summary>Asks the music manager for the scene's music once it exists.</summary>
    private sealed class MusicRequest(Engine.Audio.AudioClip clip) : Component
    {
        protected override void Start()
        {
            // Does nothing when there is no music manager, as in a run without one. When the
            // manager already holds this clip the request is skipped, so PlayMusic is not called
            // again for the same music.
            if (MusicManager.Instance is { } m && m.storedClip != clip) m.PlayMusic(clip);
        }
    }
}
