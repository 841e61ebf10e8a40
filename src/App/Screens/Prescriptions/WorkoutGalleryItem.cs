using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>A workout tile: its picture and its name (a phrase key, shown itself when untranslated).</summary>
public sealed class WorkoutGalleryItem
{
    private readonly PrscUIController controller;

    internal WorkoutGalleryItem(PrscUIController controller)
    {
        this.controller = controller;
        titleTxt = controller.NewText();
    }

    /// <summary>The workout shown.</summary>
    public Workout? w;

    /// <summary>The picture, once it arrived.</summary>
    public Picture? image;

    /// <summary>The picture control is enabled.</summary>
    public bool imageEnabled;

    /// <summary>The workout's name.</summary>
    public readonly PhraseText titleTxt;

    /// <summary>Shows a workout.</summary>
    public void Setup(Workout workout)
    {
        w = workout;
        imageEnabled = false;
        image = null;
        workout.GetImage(controller.Network, picture =>
        {
            if (!ReferenceEquals(w, workout) || picture == null) return; // reused for another workout meanwhile
            image = picture;
            imageEnabled = true;
        });
        titleTxt.showKey = true;
        titleTxt.SetKey(workout.name);
    }

    /// <summary>Pressed: the workout is chosen.</summary>
    public void OnClick()
    {
        if (w != null) controller.OnSelectWorkout(w);
    }
}
