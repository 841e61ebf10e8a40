/*
 * Builds two cards side by side in the constructor and wires each press straight to the
 * controller, whose SelectCreationByJoint or SelectCreationByWorkout takes over from there.
 */
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The choice between creating a prescription by joint and by workout: two large cards.</summary>
internal sealed class CreationChoiceView : PanelView
{
    private readonly HorizontalStackPanel root;

    /// <summary>
    /// The controller is kept only inside the two delegates handed to Choice, so no field is needed
    /// for it.
    /// </summary>
    public CreationChoiceView(PrscUIController c, ArtTextures art, SceneObject owner)
    {
        root = new HorizontalStackPanel { Id = "selectCreationByPanel", Spacing = 36, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        root.Widgets.Add(Choice("createByJointButton", art.Body(220), "create-by-joint-btn", "By joint", "create-by-joint-desc",
            "Pick a joint and side on the body, then its movement", owner, c.SelectCreationByJoint));
        root.Widgets.Add(Choice("createByWorkoutButton", art.Trophy(3, 200), "create-by-workout-btn", "By workout", "create-by-workout-desc",
            "Pick a workout, then one of its exercises", owner, c.SelectCreationByWorkout));
    }

    public override Widget Root => root;
    /// <summary>
    /// Nothing to copy: neither card depends on state that changes while the scene runs.
    /// </summary>
    public override void Sync() { }

    private static Button Choice(string id, Myra.Graphics2D.TextureAtlases.TextureRegion? picture, string key, string text, string descKey, string desc, SceneObject owner, Action pick)
    {
        // The tile's content must be a VerticalStackPanel, or the cast below throws; the
        // description is appended there, after the widgets already in it.
        var (button, image, caption) = ViewKit.Tile(id, 380, 230);
        image.Picture = picture;
        caption.Font = Theme.Heading;
        caption.Text = text;
        TextTranslator.Attach(owner, caption, key);
        var lead = ViewKit.Text(id + "Desc", desc, Theme.Small, Theme.Muted, wrap: true, align: HorizontalAlignment.Center);
        lead.TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center;
        // Tile width less the left and right padding: 380 - 2 * 20 = 340. Change the three numbers
        // together, or the wrapped text no longer fits the card.
        lead.Width = 340;
        TextTranslator.Attach(owner, lead, descKey);
        ((VerticalStackPanel)button.Content).Widgets.Add(lead);
        button.Padding = new Thickness(20, 24, 20, 24);
        button.Click += (_, _) => pick();
        return button;
    }
}
