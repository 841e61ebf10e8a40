using Microsoft.Xna.Framework;
using Movra.App.Shell;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>Today's progress as a ring that fills clockwise from the top; never fuller than full.</summary>
public sealed class ProgressRing : Widget
{
    /// <summary>The part filled, 0 to 1 (larger values draw a full ring).</summary>
    public float Fill { get; set; }

    public ProgressRing(string id, int size)
    {
        Id = id;
        Width = size;
        Height = size;
        HorizontalAlignment = HorizontalAlignment.Center;
    }

    public override void InternalRender(RenderContext context)
    {
        var b = ActualBounds;
        float thickness = Math.Max(10f, b.Width / 9f);
        float radius = Math.Min(b.Width, b.Height) / 2f - thickness / 2f;
        var centre = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
        context.DrawArc(centre, radius, 96, Theme.Line, 0, MathF.Tau, thickness);
        float f = Math.Clamp(Fill, 0f, 1f);
        if (f > 0) context.DrawArc(centre, radius, Math.Max(4, (int)(96 * f)), Theme.Accent, -MathF.PI / 2, MathF.Tau * f, thickness);
    }
}
