namespace MovraConnect;

/// <summary>The two keys that move the test joint position in editor mode, read once per manager tick.</summary>
public interface IEditorArrowKeys
{
    /// <summary>True while the right arrow key is held.</summary>
    bool RightArrowHeld { get; }

    /// <summary>True while the left arrow key is held.</summary>
    bool LeftArrowHeld { get; }
}
