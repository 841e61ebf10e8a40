using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>An exercise tile: its picture, its title and a highlight when chosen.</summary>
public sealed class PlacementGalleryItem
{
    private readonly PrscUIController controller;

    internal PlacementGalleryItem(PrscUIController controller)
    {
        this.controller = controller;
        title = controller.NewText();
    }

    /// <summary>The exercise shown.</summary>
    public Exercise? exc;

    /// <summary>The picture, once it arrived.</summary>
    public Picture? image;

    /// <summary>The picture control is enabled (a picture arrived).</summary>
    public bool imageEnabled;

    /// <summary>The selection highlight is shown.</summary>
    public bool halo;

    /// <summary>The title: the movement, or the joint's name.</summary>
    public readonly PhraseText title;

    /// <summary>Show the joint's name instead of the movement.</summary>
    public bool useJointNameAsTitle;

    /// <summary>Called with the exercise id when the tile is chosen.</summary>
    public Action<string>? selectionCallback;

    /// <summary>The tile is shown.</summary>
    public bool active;

    /// <summary>Shows an exercise.</summary>
    public void Setup(Exercise exercise, Action<string> callback)
    {
        exc = exercise;
        selectionCallback = callback;
        halo = false;
        imageEnabled = false;
        image = null;
        title.SetKey(useJointNameAsTitle ? exercise.GetJointName() : exercise.movement, showKeyIfTranslationNull: true);
        exercise.GetExerciseImageTexture(controller.Network, picture =>
        {
            if (!ReferenceEquals(exc, exercise) || picture == null) return; // reused for another exercise meanwhile
            image = picture;
            imageEnabled = true;
        });
    }

    /// <summary>Pressed: highlighted and chosen.</summary>
    public void OnSelect()
    {
        if (exc == null) return;
        halo = true;
        selectionCallback?.Invoke(exc.id);
        controller.Shell.Click();
    }

    /// <summary>Not chosen.</summary>
    public void Deselect() => halo = false;
}
