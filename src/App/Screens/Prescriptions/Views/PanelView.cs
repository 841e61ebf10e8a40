using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The drawing of one panel: built once, brought up to date with its model every frame.</summary>
internal abstract class PanelView
{
    /// <summary>The panel's widgets.</summary>
    public abstract Widget Root { get; }

    /// <summary>Copies the model's state into the widgets; cheap when nothing changed.</summary>
    public abstract void Sync();
}
