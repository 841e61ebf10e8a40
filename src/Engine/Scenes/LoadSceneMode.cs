namespace Movra.Engine.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (not the kept objects) and make the new scene active.</summary>
    Single,

    /// <summary>Load on top of the loaded scenes; the active scene stays as it is.</summary>
    Additive,
}
