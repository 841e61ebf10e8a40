namespace MovraConnect;

/// <summary>Opens one of the app's scenes by name; the host app's scene navigation stands behind it.</summary>
public interface ISceneLoader
{
    /// <summary>Replaces the current scenes by the scene called <paramref name="sceneName"/>.</summary>
    void LoadScene(string sceneName);
}
