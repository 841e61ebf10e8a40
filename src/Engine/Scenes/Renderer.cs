using Microsoft.Xna.Framework.Graphics;

namespace Movra.Engine.Scenes;

/// <summary>
/// A component that draws into the world layer, below all UI. Scenes draw in load order; within a scene, by
/// <see cref="DrawOrder"/>, then object order.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Lower values draw first.</summary>
    public int DrawOrder { get; set; }

    /// <summary>Draws with <paramref name="batch"/>, which has been begun with alpha blending.</summary>
    public abstract void Draw(SpriteBatch batch);
}
