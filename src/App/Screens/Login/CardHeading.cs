using Movra.App.Localization;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Login;

/// <summary>The heading and lead line that open each card of the sign-in screen, both translated.</summary>
internal static class CardHeading
{
    /// <summary>Adds "{idPrefix}Title" and "{idPrefix}Lead" to <paramref name="card"/>, driven by the two phrase keys.</summary>
    public static void Add(VerticalStackPanel card, SceneObject owner, string idPrefix, string fallbackTitle, string titleKey, string leadKey)
    {
        var title = Ui.Text(idPrefix + "Title", fallbackTitle, Theme.Heading);
        title.HorizontalAlignment = HorizontalAlignment.Left;
        TextTranslator.Attach(owner, title, titleKey);
        card.Widgets.Add(title);
        var lead = Ui.Text(idPrefix + "Lead", "", Theme.Small, Theme.Muted, wrap: true);
        lead.HorizontalAlignment = HorizontalAlignment.Stretch;
        TextTranslator.Attach(owner, lead, leadKey);
        card.Widgets.Add(lead);
    }
}
