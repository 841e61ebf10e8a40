/*
 * Builds the joint step once in the constructor and refreshes it from the SelectJoint model in
 * Sync. The constructor lays one button over the body picture for each entry of the model's
 * jointBtns, and keeps each entry paired with its button. Clicks go only to the model, through
 * OnClick and OnNext; the view changes no look at that moment. Sync then reads the chosen joint's
 * text and each entry's active flag back, so a choice becomes visible at the next Sync.
 */
using Microsoft.Xna.Framework;
using Movra.App.Localization;
using Movra.App.Shell;
using Movra.Engine.Scenes;
using MovraConnect;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Movra.App.Screens.Prescriptions.Views;

/// <summary>The joint step: the body with one round button per joint and side; the chosen joint's name and next.</summary>
internal sealed class SelectJointView : PanelView
{
    /// <summary>
    /// Multiplying before dividing matters in integer arithmetic: 520 * 300 / 500 gives 312, while
    /// 300 / 500 on its own would be 0.
    /// </summary>
    private const int BodyHeight = 520, BodyWidth = BodyHeight * 300 / 500, Dot = 44;
    private readonly SelectJoint model;
    private readonly Grid root;
    private readonly Label chosen;
    private readonly List<(SelectJointBtn model, Button button)> buttons = new();
    /// <summary>
    /// The three brushes are shared static objects because Sync compares them by reference to see
    /// which look a button has. The corner radius of Dot / 2 = 22 turns the 44 pixel square into a
    /// circle.
    /// </summary>
    private static readonly Myra.Graphics2D.IBrush Normal = RoundedBox.Of(new Color(0xFF, 0xFF, 0xFF, 0xE6), Dot / 2, Theme.Primary, 3);
    private static readonly Myra.Graphics2D.IBrush Over = RoundedBox.Of(Theme.PrimaryTint, Dot / 2, Theme.Primary, 4);
    private static readonly Myra.Graphics2D.IBrush Active = RoundedBox.Of(Theme.Accent, Dot / 2, new Color(0xB8, 0x5A, 0x24), 3);

    public SelectJointView(SelectJoint model, ArtTextures art, SceneObject owner)
    {
        this.model = model;
        root = new Grid { Id = "selectJointPanel", ColumnSpacing = 40, HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Center };
        root.ColumnsProportions.Add(new Proportion(ProportionType.Auto));
        root.ColumnsProportions.Add(new Proportion(ProportionType.Auto));

        var body = new Panel { Id = "bodyPicture", Width = BodyWidth, Height = BodyHeight };
        body.Widgets.Add(new FitPicture("bodyImage", BodyWidth, BodyHeight) { Picture = art.Body(BodyHeight) });
        foreach (var b in model.jointBtns)
        {
            // X and Y are scaled by the body's size, so they act as fractions of it, and half a
            // Dot is taken off to centre the button on the point: X = 0.5 gives Left = 156 - 22 =
            // 134. Neck and Back get no side in their id.
            var button = new Button
            {
                Id = "joint_" + (b.joint is Joints.Neck or Joints.Back ? "" : b.side + "_") + b.joint,
                Width = Dot,
                Height = Dot,
                Left = (int)(b.X * BodyWidth) - Dot / 2,
                Top = (int)(b.Y * BodyHeight) - Dot / 2,
                HorizontalAlignment = HorizontalAlignment.Left,
                VerticalAlignment = VerticalAlignment.Top,
                Background = Normal,
                OverBackground = Over,
                Tooltip = SelectJoint.GetJointName(b.joint, b.side),
            };
            var pressed = b;
            button.Click += (_, _) => pressed.OnClick();
            body.Widgets.Add(button);
            buttons.Add((b, button));
        }
        root.Widgets.Add(body);

        var side = new VerticalStackPanel { Spacing = 18, VerticalAlignment = VerticalAlignment.Center, Width = 420 };
        var lead = ViewKit.Text("selectJointLead", "Tap the joint to train on the body", Theme.Body, Theme.Muted, wrap: true);
        TextTranslator.Attach(owner, lead, "select-joint-lead");
        side.Widgets.Add(lead);
        chosen = ViewKit.Text("selectedJointText", "", Theme.Title, Theme.Ink, wrap: true);
        side.Widgets.Add(chosen);
        var next = Ui.PrimaryButton("jointNextButton", "Next");
        TextTranslator.Attach(owner, (Label)next.Content, "next-btn");
        next.Click += (_, _) => model.OnNext();
        side.Widgets.Add(next);
        Grid.SetColumn(side, 1);
        root.Widgets.Add(side);
    }

    public override Widget Root => root;

    public override void Sync()
    {
        chosen.Set(model.selectedJointTxt.Text);
        foreach (var (b, button) in buttons)
        {
            // The button's current background serves as the record of its last state, so an
            // unchanged button is skipped. Background and OverBackground must therefore change
            // together.
            var want = b.active ? Active : Normal;
            if (ReferenceEquals(button.Background, want)) continue;
            button.Background = want;
            button.OverBackground = b.active ? Active : Over; // the chosen joint stays marked under the pointer
        }
    }
}
