/*
 * Builds the whole prescriptions screen: a top bar, the side buttons and a content area where a
 * panel for each controller state lies stacked. The constructor makes the two texture caches
 * first, hands them to the views that need them, pairs each view with its ScreenPanel through Add,
 * and ends with a first Sync. Sync is then to be called repeatedly; it updates the bar, shows or
 * hides the panels and passes the call on to the visible ones. Clicks go to the controller, whose
 * new state is read at the next Sync. Dispose releases the caches. ArtTextures and two small
 * panels also live here.
 */
using Movra.App.Localization;
using Movra.App.Screens.Clients.Views;
using Movra.App.Shell;
using Movra.Engine.Assets;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>
/// The drawing of "1PrescriptionsScene": a top bar with back or sign-out, the name line and title, help and quit;
/// the side buttons of the prescription view; and one panel per state, shown as the controller says.
/// </summary>
internal sealed class PrscSceneView : IDisposable
{
    private readonly PrscUIController c;
    private readonly Label title, name;
    private readonly Button back, logout, help, quit;
    private readonly VerticalStackPanel leftNav;
    /// <summary>
    /// Pairs each view with the model whose Shown flag controls it. It is filled only by Add, and a
    /// view missing from it would be neither shown nor refreshed.
    /// </summary>
    private readonly List<(ScreenPanel model, PanelView view)> panels = new();

    public PrscSceneView(PrscUIController controller, SceneObject owner, AssetStore assets, Microsoft.Xna.Framework.Graphics.GraphicsDevice device, Func<double> realTime)
    {
        c = controller;
        // Both caches have to exist before the panels are made below, since several views take
        // them and the gallery asks for its placeholder in its constructor.
        Textures = new PictureTextures(device);
        Art = new ArtTextures(assets, device);

        Root = Ui.Screen("prescriptionsScreen");
        var layout = new Grid { RowSpacing = 8, HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        layout.RowsProportions.Add(new Proportion(ProportionType.Auto));
        layout.RowsProportions.Add(new Proportion(ProportionType.Fill));
        Root.Widgets.Add(layout);

        // Top bar: back / sign out on the left, name and title in the middle, help and quit on the right.
        var bar = new Grid { Padding = new Thickness(20, 14, 20, 6), HorizontalAlignment = HorizontalAlignment.Stretch };
        // The outer columns have equal shares and the middle one fits its content, so the title
        // stays centred however wide the buttons on either side are.
        bar.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
        bar.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        bar.ColumnsProportions.Add(new Proportion(ProportionType.Part, 1));
        back = Ui.SecondaryButton("prscBackButton", "< Back");
        Translate(owner, back, "back-btn");
        back.Click += (_, _) => c.OnBackBtn();
        logout = Ui.SecondaryButton("prscLogoutButton", "Sign out");
        Translate(owner, logout, "logout-btn");
        logout.Click += (_, _) => c.OnLogoutBtn();
        var left = Ui.Row(12, back, logout);
        left.HorizontalAlignment = HorizontalAlignment.Left;
        left.VerticalAlignment = VerticalAlignment.Center;
        bar.Widgets.Add(left);

        var middle = new VerticalStackPanel { Spacing = 0, HorizontalAlignment = HorizontalAlignment.Center };
        name = Ui.Text("prscName", "", Theme.Small, Theme.Muted);
        title = Ui.Text("prscTitle", "", Theme.Heading, Theme.Ink);
        middle.Widgets.Add(name);
        middle.Widgets.Add(title);
        Grid.SetColumn(middle, 1);
        bar.Widgets.Add(middle);

        help = Ui.QuietButton("prscHelpButton", "How to play");
        Translate(owner, help, "help-btn");
        help.Click += (_, _) => c.OnHowToPlayBtn();
        quit = Ui.QuietButton("prscQuitButton", "Quit");
        Translate(owner, quit, "quit-btn");
        quit.Click += (_, _) => c.OnQuit();
        var right = Ui.Row(4, help, quit);
        right.HorizontalAlignment = HorizontalAlignment.Right;
        right.VerticalAlignment = VerticalAlignment.Center;
        Grid.SetColumn(right, 2);
        bar.Widgets.Add(right);
        layout.Widgets.Add(bar);

        var body = new Grid { HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch, Padding = new Thickness(20, 0, 20, 16) };
        // This column is as wide as the side buttons need, and the content takes what is left.
        body.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        body.ColumnsProportions.Add(new Proportion(ProportionType.Fill));
        Grid.SetRow(body, 1);
        layout.Widgets.Add(body);

        leftNav = new VerticalStackPanel { Spacing = 14, Margin = new Thickness(0, 8, 20, 0), VerticalAlignment = VerticalAlignment.Top };
        var devices = Ui.SecondaryButton("devicesSideButton", "Sensors", 180);
        Translate(owner, devices, "devices-btn");
        devices.Click += (_, _) => c.OnDeviceBtn();
        var positions = Ui.SecondaryButton("positionsSideButton", "Positions", 180);
        Translate(owner, positions, "positions-btn");
        positions.Click += (_, _) => c.OnPositionBtn();
        leftNav.Widgets.Add(devices);
        leftNav.Widgets.Add(positions);
        body.Widgets.Add(leftNav);

        // The panels share this one area and overlap, so which of them is seen depends only on
        // their visibility.
        var content = new Panel { HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        Grid.SetColumn(content, 1);
        body.Widgets.Add(content);

        // Each view is built now, whether or not its state is shown, so changing state later only
        // switches visibility. A new state needs its own call here, with the same model given to
        // Add and to its view; a mismatch would show the panel by the wrong flag.
        Add(content, c.loadUser, new LoadUserView(realTime));
        Add(content, c.clientList, new ClientListView(c.clientList, realTime));
        Add(content, c.clientRegister, new ClientRegisterView(c.clientRegister));
        Add(content, c.prscGallery, new GalleryView(c.prscGallery, Textures, Art, realTime));
        Add(content, c.prscView, new PrescriptionView(c.prscView, Textures, Art, owner, realTime));
        Add(content, c.excDetails, new ExcDetailsView(c.excDetails, Textures, owner));
        Add(content, c.selectCreationByMenu, new CreationChoiceView(c, Art, owner));
        Add(content, c.selectJointMenu, new SelectJointView(c.selectJointMenu, Art, owner));
        Add(content, c.selectWorkoutMenu, new SelectWorkoutView(c.selectWorkoutMenu, Textures));
        Add(content, c.selectMovementMenu, new SelectMovementView(c.selectMovementMenu, Textures, owner));
        Add(content, c.setGoalMenu, new SetGoalView(c.setGoalMenu, owner));
        Add(content, c.suggestedGamesMenu, new SuggestedGamesView());
        // Fills the bar and the shown panels before the constructor returns, so the screen can be
        // drawn before the owner's first Sync.
        Sync();
    }

    /// <summary>The screen's widgets.</summary>
    public Panel Root { get; }

    /// <summary>Textures of the pictures from file storage.</summary>
    public PictureTextures Textures { get; }

    /// <summary>The app's own pictures (trophies, the body).</summary>
    public ArtTextures Art { get; }

    /// <summary>
    /// Puts a view into the content area and registers it for Sync. Visibility is taken from the
    /// model first, so a panel whose state is not shown enters the area hidden.
    /// </summary>
    private void Add(Panel content, ScreenPanel model, PanelView view)
    {
        view.Root.Visible = model.Shown;
        content.Widgets.Add(view.Root);
        panels.Add((model, view));
    }

    /// <summary>
    /// Binds a button's caption to a translation key. The button's content must be a Label, or the
    /// cast throws.
    /// </summary>
    private static void Translate(SceneObject owner, Button button, string key) =>
        TextTranslator.Attach(owner, (Label)button.Content, key);

    /// <summary>Brings every widget up to date with the controller.</summary>
    public void Sync()
    {
        // Copies the controller's state on each call. The quit button has no flag here, so it
        // keeps the visibility it was built with.
        title.Set(c.titleTranslator.Text);
        name.Set(c.nameTxt);
        back.Show(c.backBtnShown);
        logout.Show(c.logoutBtnShown);
        help.Show(c.howToBtnShown);
        leftNav.Show(c.leftNavBtnsShown);
        foreach (var (model, view) in panels)
        {
            // Visibility and content are updated in the same pass, so a panel that has just been
            // shown is refreshed before it is drawn. Hidden panels are skipped and may hold old
            // content until then, so a view must not rely on Sync running while it is hidden.
            view.Root.Show(model.Shown);
            if (model.Shown) view.Sync();
        }
    }

    /// <summary>
    /// Frees the textures made from pictures and empties the art cache. The views still refer to
    /// those textures, so the screen must not be synced or drawn afterwards.
    /// </summary>
    public void Dispose()
    {
        Textures.Dispose();
        Art.Dispose();
    }
}

/// <summary>The app's own SVG pictures of these screens, rasterized once at the sizes they are shown.</summary>
internal sealed class ArtTextures(AssetStore assets, Microsoft.Xna.Framework.Graphics.GraphicsDevice device) : IDisposable
{
    /// <summary>
    /// Keyed by name and height, so one picture at 48 and at 150 pixels makes two entries. A null
    /// value records a failed load.
    /// </summary>
    private readonly Dictionary<(string, int), Myra.Graphics2D.TextureAtlases.TextureRegion?> made = new();

    /// <summary>Trophy picture <paramref name="index"/> (0 lowest) at <paramref name="height"/> pixels.</summary>
    public Myra.Graphics2D.TextureAtlases.TextureRegion? Trophy(int index, int height) => Get($"art/trophies/trophy-{index}.svg", height);

    /// <summary>The app's mark, shown where a goal has no picture of its own.</summary>
    public Myra.Graphics2D.TextureAtlases.TextureRegion? Placeholder(int height) => Get("art/logo.svg", height);

    /// <summary>The body picture at <paramref name="height"/> pixels.</summary>
    public Myra.Graphics2D.TextureAtlases.TextureRegion? Body(int height) => Get("art/body.svg", height);

    /// <summary>
    /// Returns the stored region, or loads and stores it on the first request for that name and
    /// height. Callers must accept null, which stands for a picture that could not be loaded.
    /// </summary>
    private Myra.Graphics2D.TextureAtlases.TextureRegion? Get(string name, int height)
    {
        if (made.TryGetValue((name, height), out var region)) return region;
        // Only file and data errors are turned into a missing picture; a missing file counts, as
        // its exception derives from IOException. Anything else passes through to the caller.
        try { region = new Myra.Graphics2D.TextureAtlases.TextureRegion(assets.LoadTexture(device, name, null, height)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Microsoft.Extensions.Logging.LoggerExtensions.LogWarning(Movra.Common.Logging.AppLog.For<ArtTextures>(), "The picture {Name} could not be shown: {Error}", name, e.Message);
            region = null;
        }
        // Failures are stored as well. Views ask again at each Sync, so without this a missing
        // file would be tried and logged on each of those calls.
        made[(name, height)] = region;
        return region;
    }

    public void Dispose() => made.Clear(); // the asset store owns the textures
}

/// <summary>The waiting panel: a busy indicator.</summary>
internal sealed class LoadUserView : PanelView
{
    private readonly Panel root;

    public LoadUserView(Func<double> realTime)
    {
        root = new Panel { Id = "loadUserPanel" };
        root.Widgets.Add(new BusyIndicator("loadUserSpinner", realTime, 72));
    }

    public override Widget Root => root;
    /// <summary>
    /// Nothing to copy from a model: the indicator was given the time source when it was built.
    /// </summary>
    public override void Sync() { }
}

/// <summary>The suggested-games panel, which nothing opens yet.</summary>
internal sealed class SuggestedGamesView : PanelView
{
    private readonly Panel root = new() { Id = "suggestedGamesPanel" };
    public override Widget Root => root;
    /// <summary>
    /// The panel has no children to refresh; it is still registered like the others, so its state
    /// can be shown and hidden.
    /// </summary>
    public override void Sync() { }
}
