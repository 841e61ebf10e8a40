namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The gallery of the player's prescriptions: one tile each, then the add tile. Shows a busy indicator while the
/// list loads and fills once when it is there; a list that changes while the gallery stays shown is shown anew
/// the next time the panel is shown.
/// </summary>
public sealed class PrscGallery : ScreenPanel
{
    private readonly PrscUIController controller;

    /// <summary>The tiles; reused, never dropped.</summary>
    public readonly List<PrscGalleryItem> itemsPool;

    /// <summary>The busy indicator is shown.</summary>
    public bool loadingSpinner;

    /// <summary>The tiles have been filled since the panel was last shown.</summary>
    public bool shown;

    /// <summary>The add tile is shown (always after the prescription tiles).</summary>
    public bool AddBtn;

    /// <summary>Raised whenever the tiles were filled anew.</summary>
    public event Action? Filled;

    internal PrscGallery(PrscUIController controller)
    {
        this.controller = controller;
        itemsPool = [new PrscGalleryItem(controller)];
    }

    protected override void OnShow()
    {
        shown = false;
        if (controller.Network.prescriptions != null) ShowItems();
        else ShowLoading();
    }

    protected override void OnFrame(float frameSeconds)
    {
        if (!shown && controller.Network.prescriptions != null) ShowItems();
    }

    /// <summary>Fills the tiles from the loaded list.</summary>
    public void ShowItems()
    {
        var list = controller.Network.prescriptions;
        if (list == null) return;
        shown = true;
        loadingSpinner = false;
        while (itemsPool.Count < list.Count) itemsPool.Add(new PrscGalleryItem(controller));
        AddBtn = true;
        for (int i = 0; i < itemsPool.Count; i++) itemsPool[i].active = i < list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var tile = itemsPool[i];
            tile.id = list[i].id;
            tile.text = list[i].prescription.personalGoal;
            tile.LoadImage();
        }
        Filled?.Invoke();
    }

    /// <summary>No tiles, no add tile, the busy indicator.</summary>
    public void ShowLoading()
    {
        foreach (var tile in itemsPool) tile.active = false;
        AddBtn = false;
        loadingSpinner = true;
    }

    /// <summary>The add tile: a new prescription.</summary>
    public void OnAddBtn() => controller.OnCreateBtn();
}
