using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>One tile of the gallery: a prescription's picture and title.</summary>
public sealed class PrscGalleryItem
{
    private readonly PrscUIController controller;

    internal PrscGalleryItem(PrscUIController controller) => this.controller = controller;

    /// <summary>The prescription's key.</summary>
    public string id = "";

    /// <summary>The picture shown, once it arrived.</summary>
    public Picture? image;

    /// <summary>The picture control is shown.</summary>
    public bool imageShown;

    /// <summary>Width over height of the picture.</summary>
    public float aspectRatio = 1;

    /// <summary>The goal title.</summary>
    public string text = "";

    /// <summary>The tile is shown.</summary>
    public bool active;

    /// <summary>Asks for the prescription's first picture.</summary>
    public void LoadImage()
    {
        imageShown = false;
        var list = controller.Network.prescriptions;
        if (list == null) return;
        string requested = id;
        foreach (var (key, prsc) in list)
        {
            if (key != id) continue;
            prsc.GetImages(controller.Network, pictures =>
            {
                // A tile reused for another prescription meanwhile must not show this one's picture.
                if (id != requested || pictures.Count == 0) return;
                ShowImage(pictures[0]);
            });
            return;
        }
    }

    /// <summary>Shows a picture that arrived; none leaves the tile as it is.</summary>
    public void ShowImage(Picture? texture)
    {
        if (texture == null) return;
        aspectRatio = (float)texture.Width / texture.Height;
        imageShown = true;
        image = texture;
    }

    /// <summary>Pressed: the prescription's view.</summary>
    public void OnClick() => controller.OnSelectPrsc(id);
}
