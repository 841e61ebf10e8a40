namespace Movra.App.Screens.Prescriptions;

/// <summary>The first step by workout: a gallery of the workouts, built once per scene load.</summary>
public sealed class SelectWorkout : ScreenPanel
{
    private readonly PrscUIController controller;

    internal SelectWorkout(PrscUIController controller) => this.controller = controller;

    /// <summary>The workout tiles, in the workouts' order.</summary>
    public readonly List<WorkoutGalleryItem> items = new();

    /// <summary>The gallery has been built.</summary>
    public bool hasPrepared;

    /// <summary>Raised once the gallery was built.</summary>
    public event Action? Prepared;

    /// <summary>Builds the tiles, once; while the workouts have not loaded it tries again on the next entry.</summary>
    public void Prepare()
    {
        if (hasPrepared) return;
        var workouts = controller.Network.workouts;
        if (workouts == null) return;
        foreach (var (_, workout) in workouts)
        {
            var tile = new WorkoutGalleryItem(controller);
            items.Add(tile);
            tile.Setup(workout);
        }
        hasPrepared = true;
        Prepared?.Invoke();
    }
}
