/*
 * Shows the model's pool of gallery items as a scrolling grid, four to a row, with the next button
 * in its own row below. Tiles are made on demand in Sync, and tile i stands for pool item i from
 * then on. Clicks go to the model, and Sync copies the resulting state back into the tiles.
 */
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The movement step: one picture tile per exercise, the chosen one framed; next below.</summary>
internal sealed class SelectMovementView : PanelView
{
    private readonly SelectMovement model;
    private readonly PictureTextures textures;
    private readonly Grid root;
    private readonly Grid grid;
    private readonly List<(Button button, FitPicture image, Label caption)> tiles = new();

    public SelectMovementView(SelectMovement model, PictureTextures textures, SceneObject owner)
    {
        this.model = model;
        this.textures = textures;
        root = new Grid { Id = "selectMovementPanel", RowSpacing = 12, HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        // The gallery row takes the height left over by the button's row, so the button stays in
        // view while the tiles scroll.
        root.RowsProportions.Add(new Proportion(ProportionType.Fill));
        root.RowsProportions.Add(new Proportion(ProportionType.Auto));
        grid = ViewKit.Flow("movementGrid", 4, 20);
        grid.Margin = new Thickness(0, 8, 0, 8);
        grid.VerticalAlignment = VerticalAlignment.Top;
        root.Widgets.Add(ViewKit.Scroll(grid));
        var next = Ui.PrimaryButton("movementNextButton", "Next", 320);
        next.HorizontalAlignment = HorizontalAlignment.Center;
        TextTranslator.Attach(owner, (Label)next.Content, "next-btn");
        next.Click += (_, _) => model.OnNext();
        Grid.SetRow(next, 1);
        root.Widgets.Add(next);
    }

    public override Widget Root => root;

    public override void Sync()
    {
        while (tiles.Count < model.galleryItemsPool.Count)
        {
            // A local copy is captured by the click handler, since tiles.Count keeps growing. The
            // item itself is looked up at the time of the click.
            int index = tiles.Count;
            var tile = ViewKit.Tile("movementTile" + index, 260, 165);
            tile.button.Click += (_, _) => model.galleryItemsPool[index].OnSelect();
            ViewKit.Place(grid, tile.button, index);
            tiles.Add(tile);
        }
        for (int i = 0; i < tiles.Count; i++)
        {
            // Tiles are never removed, so the pool must not become shorter than the tile list.
            var item = model.galleryItemsPool[i];
            var (button, image, caption) = tiles[i];
            button.Show(item.active);
            // A hidden tile keeps its old caption and picture; they are refreshed once its item is
            // active again.
            if (!item.active) continue;
            caption.Set(item.title.Text);
            image.Display(item.imageEnabled ? textures.Of(item.image) : null);
            ViewKit.Highlight(button, item.halo);
        }
    }
}
