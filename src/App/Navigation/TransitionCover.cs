using Movra.App.Shell;
using Movra.Engine.Scenes;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;

namespace Movra.App.Navigation;

/// <summary>
/// The transition animation: a full-window cover in the theme's teal that fades in on "StartTransition", tells
/// the navigator once the screen is covered, and fades out on "FinishTransition". It runs on real time, so a
/// paused game (time scale 0) can still navigate. Without a screen it covers and uncovers at once.
/// </summary>
public sealed class TransitionCover : Component, ITransitionAnimator
{
    /// <summary>Seconds to cover, and to uncover.</summary>
    public const float FadeSeconds = 0.22f;

    private readonly Panel? cover;
    private float opacity;
    private int direction; // +1 covering, −1 uncovering, 0 still
    private bool coveredReported;

    /// <summary>A cover drawn in <paramref name="layer"/>; null makes a cover without a screen.</summary>
    public TransitionCover(Panel? layer)
    {
        if (layer == null) return;
        cover = new Panel
        {
            Id = "transitionCover",
            Background = new SolidBrush(Theme.Cover),
            HorizontalAlignment = HorizontalAlignment.Stretch,
            VerticalAlignment = VerticalAlignment.Stretch,
            Visible = false,
            Opacity = 0f,
        };
        layer.Widgets.Add(cover);
    }

    /// <summary>0 uncovered to 1 fully covered.</summary>
    public float Coverage => opacity;

    public void SetTrigger(string trigger)
    {
        switch (trigger)
        {
            case TransitionManager.START_TRANSITION:
                direction = 1;
                coveredReported = false;
                if (cover != null) cover.Visible = true;
                break;
            case TransitionManager.FINISH_TRANSITION:
                direction = -1;
                break;
        }
    }

    protected override void Update()
    {
        if (direction == 0) return;
        float step = cover == null ? 1f : (float)Time.UnscaledDeltaTime / FadeSeconds;
        opacity = Math.Clamp(opacity + direction * step, 0f, 1f);
        if (cover != null) cover.Opacity = opacity;
        if (direction > 0 && opacity >= 1f)
        {
            direction = 0;
            if (!coveredReported)
            {
                coveredReported = true;
                var navigator = GetComponent<TransitionManager>();
                navigator?.PlayTransitionSound();
                navigator?.OnNavigationCompeleted();
            }
        }
        else if (direction < 0 && opacity <= 0f)
        {
            direction = 0;
            if (cover != null) cover.Visible = false;
        }
    }
}
