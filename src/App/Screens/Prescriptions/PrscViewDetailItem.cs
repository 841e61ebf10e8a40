using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>One exercise picture of the prescription view; pressing it opens the exercise details.</summary>
public sealed class PrscViewDetailItem
{
    private readonly PrscUIController controller;

    internal PrscViewDetailItem(PrscUIController controller) => this.controller = controller;

    /// <summary>The picture shown.</summary>
    public Picture? Img;

    /// <summary>The picture control is shown.</summary>
    public bool imgShown;

    /// <summary>Width over height of the picture.</summary>
    public float aspectRatio = 1;

    /// <summary>The loading indicator is shown.</summary>
    public bool spinner;

    /// <summary>The item is shown.</summary>
    public bool active;

    /// <summary>Shows a picture; a missing one keeps the loading indicator running.</summary>
    public void ShowImage(Picture? texture)
    {
        spinner = true;
        imgShown = false;
        if (texture == null) return;
        Img = texture;
        imgShown = true;
        spinner = false;
        aspectRatio = (float)texture.Width / texture.Height;
    }

    /// <summary>Pressed: the exercise details.</summary>
    public void OnClick() => controller.SetState(States.EXC_DETAILS);
}
