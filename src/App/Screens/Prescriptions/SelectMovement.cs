using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>The movement step: one tile per exercise of the chosen joint and side, or of the chosen workout.</summary>
public sealed class SelectMovement : ScreenPanel
{
    private readonly PrscUIController controller;

    internal SelectMovement(PrscUIController controller)
    {
        this.controller = controller;
        galleryItemsPool = [new PlacementGalleryItem(controller)];
    }

    /// <summary>The tiles; reused, never dropped.</summary>
    public readonly List<PlacementGalleryItem> galleryItemsPool;

    /// <summary>The chosen exercise's id; empty when none.</summary>
    public string selectedExc = "";

    /// <summary>Raised when the tiles were set up anew.</summary>
    public event Action? Filled;

    /// <summary>No exercise chosen, every tile hidden and not highlighted.</summary>
    public void Reset()
    {
        selectedExc = "";
        foreach (var tile in galleryItemsPool)
        {
            tile.Deselect();
            tile.active = false;
        }
        Filled?.Invoke();
    }

    /// <summary>The exercises of one joint and side, in catalogue order.</summary>
    public void Setup(Joints joint, Sides side)
    {
        Reset();
        var list = new List<Exercise>();
        if (controller.Network.exercises is { } catalogue)
            foreach (var (_, e) in catalogue)
                if (string.Equals(e.joint, joint.ToString(), StringComparison.Ordinal) && string.Equals(e.side, side.ToString(), StringComparison.Ordinal))
                    list.Add(e);
        ShowTiles(list);
    }

    /// <summary>The given exercises (a workout's).</summary>
    public void Setup(IReadOnlyList<Exercise> excList)
    {
        Reset();
        ShowTiles(excList);
    }

    private void ShowTiles(IReadOnlyList<Exercise> list)
    {
        while (galleryItemsPool.Count < list.Count) galleryItemsPool.Add(new PlacementGalleryItem(controller));
        for (int i = 0; i < galleryItemsPool.Count; i++) galleryItemsPool[i].active = i < list.Count;
        for (int i = 0; i < list.Count; i++) galleryItemsPool[i].Setup(list[i], Select);
        Filled?.Invoke();
    }

    private void Select(string id)
    {
        selectedExc = id;
        foreach (var tile in galleryItemsPool)
            if (tile.exc?.id != id) tile.Deselect();
    }

    /// <summary>Next: the goal step, or a message when no exercise is chosen.</summary>
    public void OnNext()
    {
        if (selectedExc.Length > 0) controller.OnSelectMovement(selectedExc);
        else controller.Shell.CreateAlertBox(controller.Translate("select-movement-alert"), true, true);
    }
}
