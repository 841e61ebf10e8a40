using Movra.Engine.Scenes;
using Myra.Graphics2D.UI;

namespace Movra.Engine.Ui;

/// <summary>
/// Lays each loaded scene's UI on the Myra desktop as one layer, in load order, with the kept objects' layer
/// (dialogs, transitions) above all. Later layers are drawn above and hit first, so a scene loaded on top takes
/// the input where it has widgets and lets it through to the scenes below where it has none.
/// </summary>
public sealed class SceneUi
{
    private readonly SceneManager scenes;
    private readonly Panel root = new();
    private readonly Dictionary<Scene, Panel> layers = new();

    public SceneUi(Desktop desktop, SceneManager scenes)
    {
        Desktop = desktop;
        this.scenes = scenes;
        desktop.Root = root;
        scenes.SceneLoaded += _ => Rebuild();
        scenes.SceneUnloaded += Forget;
        scenes.UiChanged += (_, _) => Rebuild();
        Rebuild();
    }

    /// <summary>The Myra desktop the layers live on.</summary>
    public Desktop Desktop { get; }

    private void Forget(Scene scene)
    {
        if (layers.Remove(scene, out var layer)) layer.Widgets.Clear();
        Rebuild();
    }

    /// <summary>Puts the layers in order: loaded scenes bottom to top, then the persistent scene.</summary>
    private void Rebuild()
    {
        root.Widgets.Clear();
        foreach (var s in scenes.LoadedScenes) AddLayer(s);
        AddLayer(scenes.Persistent);
    }

    private void AddLayer(Scene scene)
    {
        if (scene.Ui == null) return;
        if (!layers.TryGetValue(scene, out var layer))
        {
            layer = new Panel();
            layers[scene] = layer;
        }
        if (layer.Widgets.Count != 1 || !ReferenceEquals(layer.Widgets[0], scene.Ui))
        {
            layer.Widgets.Clear();
            scene.Ui.RemoveFromParent();
            layer.Widgets.Add(scene.Ui);
        }
        root.Widgets.Add(layer);
    }
}
