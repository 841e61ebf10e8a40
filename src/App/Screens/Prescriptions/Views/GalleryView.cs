/*
 * Draws the prescriptions as a scrolling grid of picture tiles, closed by a tile for adding a new
 * one. Sync makes one tile for each entry of the model's pool, reusing those it already has, then
 * copies visibility, caption and picture into them. While doing so it counts the shown tiles, and
 * that count decides the cell of the add tile. Clicks are passed to the pool item or the model,
 * which change state that a later Sync displays.
 */
using Movra.App.Localization;
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The gallery: one picture tile per prescription in rows of four, then the add tile.</summary>
internal sealed class GalleryView : PanelView
{
    private const int Columns = 4, TileWidth = 250, PictureHeight = 150;
    private readonly PrscGallery model;
    private readonly PictureTextures textures;
    private readonly Panel root;
    private readonly Grid grid;
    private readonly BusyIndicator spinner;
    /// <summary>
    /// Tile i belongs to model.itemsPool[i] for the life of the view. Tiles are hidden rather than
    /// removed, so the pool must not shrink below their number.
    /// </summary>
    private readonly List<(Button button, FitPicture image, Label caption)> tiles = new();
    private readonly Button add;
    private readonly Label addCaption;
    /// <summary>
    /// The cell the add tile was last placed in. No count equals -1, so the first Sync places it.
    /// </summary>
    private int placedAt = -1;
    private readonly Myra.Graphics2D.TextureAtlases.TextureRegion? placeholder;

    public GalleryView(PrscGallery model, PictureTextures textures, ArtTextures art, Func<double> realTime)
    {
        this.model = model;
        this.textures = textures;
        // Fetched once at the height of the tile's picture. It can be null if the mark could not
        // be loaded.
        placeholder = art.Placeholder(PictureHeight);
        root = new Panel { Id = "prscGalleryPanel" };
        grid = ViewKit.Flow("prscGrid", Columns, 22);
        grid.Margin = new Thickness(0, 12, 0, 12);
        grid.VerticalAlignment = VerticalAlignment.Top;
        root.Widgets.Add(ViewKit.Scroll(grid));
        spinner = new BusyIndicator("prscGallerySpinner", realTime, 64);
        root.Widgets.Add(spinner);

        var plus = new Panel { Width = TileWidth - 24, Height = PictureHeight };
        plus.Widgets.Add(ViewKit.Text("addPrscPlus", "+", Shell.Theme.Title, Theme.OnPrimary, align: HorizontalAlignment.Center));
        ((Label)plus.Widgets[0]).VerticalAlignment = VerticalAlignment.Center;
        addCaption = ViewKit.Text("addPrscCaption", "New goal", Theme.Body, Theme.OnPrimary, align: HorizontalAlignment.Center);
        var content = new VerticalStackPanel { Spacing = 10 };
        content.Widgets.Add(plus);
        content.Widgets.Add(addCaption);
        add = new Button
        {
            Id = "addPrscTile",
            Content = content,
            Width = TileWidth,
            Padding = new Thickness(12, 12, 12, 14),
            Background = RoundedBox.Of(Theme.Primary, 20),
            OverBackground = RoundedBox.Of(Theme.PrimaryHover, 20),
            PressedBackground = RoundedBox.Of(Theme.PrimaryPressed, 20),
            FocusedBackground = RoundedBox.Of(Theme.Primary, 20, Theme.Accent, Theme.FocusRing),
        };
        add.Click += (_, _) => model.OnAddBtn();
    }

    public override Widget Root => root;

    public override void Sync()
    {
        spinner.Show(model.loadingSpinner);
        addCaption.Set(TranslationManager.TranslateOr("new-prsc-btn", "New goal"));
        while (tiles.Count < model.itemsPool.Count)
        {
            int index = tiles.Count;
            var tile = ViewKit.Tile("prscTile" + index, TileWidth, PictureHeight);
            tile.button.Click += (_, _) => model.itemsPool[index].OnClick();
            // The cell follows from the pool index, not from what is shown, so a hidden tile still
            // has its cell. Active items therefore have to come first in the pool, or the add tile
            // could land on an occupied cell.
            ViewKit.Place(grid, tile.button, index);
            tiles.Add(tile);
        }
        int shown = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            var item = model.itemsPool[i];
            var (button, image, caption) = tiles[i];
            button.Show(item.active);
            // An inactive tile keeps its old caption and picture unseen, and no texture is made
            // for it.
            if (!item.active) continue;
            shown++;
            caption.Set(item.text);
            // A goal without a picture (open play) shows the app's mark rather than an empty frame.
            image.Display(item.imageShown ? textures.Of(item.image) : placeholder);
        }
        // The add tile is always the cell after the last shown tile.
        if (placedAt != shown || add.Parent == null)
        {
            // Taken out before it is placed again, since a widget can sit in the grid only once.
            // With five tiles shown it goes to index 5, the sixth cell; while the count stays the
            // same the grid is left alone.
            grid.Widgets.Remove(add);
            ViewKit.Place(grid, add, shown);
            placedAt = shown;
        }
        // Visibility is set separately from the position, so the tile is in the right cell when
        // the model turns it on.
        add.Show(model.AddBtn);
    }
}
