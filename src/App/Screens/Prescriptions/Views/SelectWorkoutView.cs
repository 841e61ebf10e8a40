/*
 * Shows the model's workouts as a scrolling grid of tiles, three to a row. Sync adds tiles as the
 * model's list grows and refreshes them all; a click calls OnClick on the item at the tile's
 * index.
 */
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The workout step: one picture tile per workout in rows of three.</summary>
internal sealed class SelectWorkoutView : PanelView
{
    private readonly SelectWorkout model;
    private readonly PictureTextures textures;
    private readonly Panel root;
    private readonly Grid grid;
    private readonly List<(Button button, FitPicture image, Label caption)> tiles = new();

    public SelectWorkoutView(SelectWorkout model, PictureTextures textures)
    {
        this.model = model;
        this.textures = textures;
        root = new Panel { Id = "selectWorkoutPanel" };
        grid = ViewKit.Flow("workoutGrid", 3, 24);
        grid.Margin = new Thickness(0, 12, 0, 12);
        grid.VerticalAlignment = VerticalAlignment.Top;
        root.Widgets.Add(ViewKit.Scroll(grid));
    }

    public override Widget Root => root;

    public override void Sync()
    {
        while (tiles.Count < model.items.Count)
        {
            // Fixed per tile for the click handler and the grid cell: index 4 lands in column 1 of
            // row 1.
            int index = tiles.Count;
            var tile = ViewKit.Tile("workoutTile" + index, 330, 210);
            tile.button.Click += (_, _) => model.items[index].OnClick();
            ViewKit.Place(grid, tile.button, index);
            tiles.Add(tile);
        }
        // Each tile reads the item at its own index, so the list must not shrink below the tiles
        // already made.
        for (int i = 0; i < tiles.Count; i++)
        {
            var item = model.items[i];
            tiles[i].caption.Set(item.titleTxt.Text);
            // The tile shows no picture until the item's image is enabled.
            tiles[i].image.Display(item.imageEnabled ? textures.Of(item.image) : null);
        }
    }
}
