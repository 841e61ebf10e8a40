using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Shell;

/// <summary>
/// A ring of dots that brightens round and round while something is under way: the busy indicator of the
/// sign-in screen and other waits. It animates from the real time it is given each frame.
/// </summary>
public sealed class BusyIndicator : Widget
{
    private const int Dots = 10;
    private readonly Func<double> realTime;

    /// <summary>An indicator of <paramref name="size"/> pixels, animated by <paramref name="realTime"/> (seconds).</summary>
    public BusyIndicator(string id, Func<double> realTime, int size = 56)
    {
        Id = id;
        this.realTime = realTime;
        Width = size;
        Height = size;
        HorizontalAlignment = HorizontalAlignment.Center;
        VerticalAlignment = VerticalAlignment.Center;
    }

    public override void InternalRender(RenderContext context)
    {
        var bounds = ActualBounds;
        float radius = Math.Min(bounds.Width, bounds.Height) / 2f;
        float dot = MathF.Round(Math.Max(5f, radius / 2.6f));
        var centre = new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
        var brush = RoundedBox.Of(Theme.Primary, (int)(dot / 2) - 1);
        double turn = realTime() * 1.2 % 1.0;
        for (int i = 0; i < Dots; i++)
        {
            double angle = i * Math.Tau / Dots;
            var p = centre + new Vector2((float)Math.Sin(angle), -(float)Math.Cos(angle)) * (radius - dot / 2f);
            // The lead dot is full colour; the ones behind it fade.
            double behind = (turn - (double)i / Dots + 1.0) % 1.0;
            float alpha = (float)(1.0 - behind * 0.85);
            var rect = new Rectangle((int)(p.X - dot / 2f), (int)(p.Y - dot / 2f), (int)dot, (int)dot);
            brush.Draw(context, rect, Color.White * alpha);
        }
    }
}
