/*
 * Draws the ClientList model as a scrolling grid of buttons with a busy indicator over it. Sync
 * pulls the model's state into the widgets, and a press goes back to the model's item at the same
 * index. The button list, the style flags and the model's itemsPool therefore share one numbering.
 * It holds because entries are only ever appended; those not needed are hidden, not removed.
 */
using Movra.App.Screens.Prescriptions.Views;
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Clients.Views;

/// <summary>The client list: one large button per client in rows of three, the add-client button last.</summary>
internal sealed class ClientListView : PanelView
{
    private const int Columns = 3;
    private readonly ClientList model;
    private readonly Panel root;
    private readonly Grid grid;
    private readonly BusyIndicator spinner;
    private readonly List<(Button button, Label label)> buttons = new();
    /// <summary>
    /// The style each button currently wears, true for the add-client look. Sync compares it with
    /// the item so that new backgrounds are built only when the role changes.
    /// </summary>
    private readonly List<bool> asAdd = new();

    public ClientListView(ClientList model, Func<double> realTime)
    {
        this.model = model;
        root = new Panel { Id = "clientListPanel" };
        grid = ViewKit.Flow("clientGrid", Columns, 22);
        grid.Margin = new Thickness(0, 16, 0, 16);
        grid.VerticalAlignment = VerticalAlignment.Top;
        root.Widgets.Add(ViewKit.Scroll(grid));
        spinner = new BusyIndicator("clientListSpinner", realTime, 64);
        root.Widgets.Add(spinner);
    }

    public override Widget Root => root;

    public override void Sync()
    {
        spinner.Show(model.loadingSpinner);
        while (buttons.Count < model.itemsPool.Count) AddButton(buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            var item = model.itemsPool[i];
            var (button, label) = buttons[i];
            button.Show(item.active);
            // A hidden entry keeps its old text and style; both are brought up to date by the
            // first Sync after it becomes active again.
            if (!item.active) continue;
            label.Set(item.playerNameText);
            // Roles move as the list grows. With two clients, index 2 is the add entry; with
            // three, index 2 turns into a client and index 3 becomes the add entry, so both are
            // restyled.
            if (asAdd[i] != item.isAddClientBtn)
            {
                asAdd[i] = item.isAddClientBtn;
                Restyle(button, i, item.isAddClientBtn);
            }
        }
    }

    private void AddButton(int index)
    {
        var button = Ui.SecondaryButton("clientItem" + index, "", 340);
        button.Height = 96;
        var label = (Label)button.Content;
        label.Font = Theme.Heading;
        // The handler captures this call's own index and looks the item up when pressed, so it
        // acts on whatever the entry stands for at that moment.
        button.Click += (_, _) => model.itemsPool[index].OnClick();
        ViewKit.Place(grid, button, index);
        buttons.Add((button, label));
        // Starts as false because the button was just made with the secondary look and a client
        // id; an add entry is then restyled within the same Sync.
        asAdd.Add(false);
    }

    // The add entry is the one primary action of this screen, filled like a primary button, with an id of its own for scripts.
    private static void Restyle(Button button, int index, bool add)
    {
        // Both cases set the same properties, since a button can change role in either direction
        // and must not keep part of its former look.
        button.Background = add ? RoundedBox.Of(Theme.Primary, Theme.Radius) : RoundedBox.Of(Theme.Surface, Theme.Radius, Theme.Primary, 2);
        button.OverBackground = add ? RoundedBox.Of(Theme.PrimaryHover, Theme.Radius) : RoundedBox.Of(Theme.PrimaryTint, Theme.Radius, Theme.Primary, 2);
        button.PressedBackground = add ? RoundedBox.Of(Theme.PrimaryPressed, Theme.Radius) : RoundedBox.Of(Theme.Line, Theme.Radius, Theme.Primary, 2);
        ((Label)button.Content).TextColor = add ? Theme.OnPrimary : Theme.Primary;
        button.Id = add ? "addClientItem" : "clientItem" + index;
    }
}
