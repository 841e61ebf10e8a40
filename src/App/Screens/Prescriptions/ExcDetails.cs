using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>
/// The exercise details of the selected prescription: movement, side, first instruction, sensor placement and
/// the clinician's comment as one text with "&lt;Size=28&gt;" headings, then the exercise pictures, each of which
/// can be enlarged.
/// </summary>
public sealed class ExcDetails : ScreenPanel
{
    /// <summary>The heading tag the details text uses.</summary>
    public const string HEADING_OPEN = "<Size=28>";

    /// <summary>The end of a heading.</summary>
    public const string HEADING_CLOSE = "</Size>";

    private readonly PrscUIController controller;
    private int generation;

    internal ExcDetails(PrscUIController controller)
    {
        this.controller = controller;
        imageItems = [new ExcDetailsImageItem()];
    }

    /// <summary>The details as rich text.</summary>
    public string text = "";

    /// <summary>The picture items; the items are reused, never dropped.</summary>
    public readonly List<ExcDetailsImageItem> imageItems;

    /// <summary>The enlarged picture is shown.</summary>
    public bool zoomPopup;

    /// <summary>The enlarged picture.</summary>
    public Picture? zoomImage;

    /// <summary>Width over height of the enlarged picture.</summary>
    public float zoomAspect = 1;

    /// <summary>Raised when the text or the pictures changed.</summary>
    public event Action? Changed;

    /// <summary>Builds the text and asks for the pictures.</summary>
    public void UpdateContent()
    {
        var p = controller.Network.mPrescription;
        var e = p == null ? null : controller.Network.GetExercise(p.exerciseID);
        int asked = ++generation;
        if (p == null || e == null)
        {
            text = "";
            foreach (var item in imageItems) item.active = false;
            Changed?.Invoke();
            return;
        }
        string T(string key) => controller.Translate(key, true);
        var s = new System.Text.StringBuilder();
        s.Append(HEADING_OPEN).Append(T("Movement:")).Append(HEADING_CLOSE).Append('\n').Append(T(e.movement));
        s.Append("\n\n").Append(HEADING_OPEN).Append(T("Side")).Append(':').Append(HEADING_CLOSE).Append(' ');
        if (e.side != nameof(Sides.Other)) s.Append(T(e.side));
        if (e.instructions is { Count: > 0 })
            s.Append("\n\n").Append(HEADING_OPEN).Append(T("Instruction:")).Append(HEADING_CLOSE).Append('\n').Append(T(e.instructions[0].comment));
        s.Append("\n\n").Append(HEADING_OPEN).Append(T("Device Placement:")).Append(HEADING_CLOSE).Append('\n').Append(T(e.devicePlacement));
        if (!string.IsNullOrEmpty(p.comment))
            s.Append("\n\n").Append(HEADING_OPEN).Append(T("Clinician's Comment:")).Append(HEADING_CLOSE).Append('\n').Append(p.comment);
        text = s.ToString();
        Changed?.Invoke();

        p.GetImages(controller.Network, pictures =>
        {
            if (asked != generation) return; // pictures of details shown earlier
            while (imageItems.Count < pictures.Count) imageItems.Add(new ExcDetailsImageItem());
            for (int i = 0; i < imageItems.Count; i++) imageItems[i].active = i < pictures.Count;
            for (int i = 0; i < pictures.Count; i++) imageItems[i].Setup(pictures[i], Zoom);
            Changed?.Invoke();
        });
    }

    /// <summary>Enlarges a picture (nothing without one).</summary>
    public void Zoom(Picture? texture)
    {
        if (texture == null) return;
        zoomImage = texture;
        zoomAspect = (float)texture.Width / texture.Height;
        zoomPopup = true;
        Changed?.Invoke();
    }

    /// <summary>Closes the enlarged picture.</summary>
    public void CloseZoom()
    {
        zoomPopup = false;
        controller.Shell.Click();
        Changed?.Invoke();
    }
}

/// <summary>One picture of the exercise details.</summary>
public sealed class ExcDetailsImageItem
{
    /// <summary>The picture shown.</summary>
    public Picture? texture;

    /// <summary>The picture control is shown.</summary>
    public bool imgShown;

    /// <summary>The loading indicator is shown.</summary>
    public bool spinner;

    /// <summary>Width over height.</summary>
    public float aspectRatio = 1;

    /// <summary>The item is shown.</summary>
    public bool active;

    /// <summary>What pressing the picture does.</summary>
    public Action<Picture?>? onClickCallback;

    /// <summary>Shows a picture; a missing one keeps the loading indicator.</summary>
    public void Setup(Picture? picture, Action<Picture?> callback)
    {
        texture = picture;
        onClickCallback = callback;
        spinner = true;
        imgShown = false;
        if (picture == null) return;
        imgShown = true;
        spinner = false;
        aspectRatio = (float)picture.Width / picture.Height;
    }

    /// <summary>Pressed: enlarge (nothing while the picture is missing).</summary>
    public void OnClick()
    {
        if (texture != null && onClickCallback != null) onClickCallback(texture);
    }
}
