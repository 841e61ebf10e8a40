using Movra.Engine.Scenes;
using Myra.Graphics2D.UI;

namespace Movra.App.Shell;

/// <summary>
/// The UI of the objects kept across scene changes, drawn above every scene: the transition cover, and above it
/// the dialogs, so an open dialog stays readable and usable while the screen behind it changes.
/// </summary>
public static class OverlayLayers
{
    /// <summary>Id of the layer of the transition cover.</summary>
    public const string TransitionLayerId = "transitionLayer";

    /// <summary>Id of the layer of dialogs.</summary>
    public const string DialogLayerId = "dialogLayer";

    /// <summary>The transition layer of <paramref name="scenes"/>' kept objects, made on first use.</summary>
    public static Panel Transition(SceneManager scenes) => Layer(scenes, TransitionLayerId);

    /// <summary>The dialog layer, made on first use.</summary>
    public static Panel Dialogs(SceneManager scenes) => Layer(scenes, DialogLayerId);

    private static Panel Layer(SceneManager scenes, string id)
    {
        var root = Root(scenes);
        if (root.FindChildById(id) is Panel existing) return existing;
        var layer = new Panel { Id = id, HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        // Dialogs stay above the cover whichever layer was asked for first.
        if (id == TransitionLayerId) root.Widgets.Insert(0, layer);
        else root.Widgets.Add(layer);
        return layer;
    }

    private static Panel Root(SceneManager scenes)
    {
        if (scenes.Persistent.Ui is Panel p && p.Id == "overlayRoot") return p;
        var root = new Panel { Id = "overlayRoot", HorizontalAlignment = HorizontalAlignment.Stretch, VerticalAlignment = VerticalAlignment.Stretch };
        scenes.Persistent.Ui = root;
        return root;
    }
}
