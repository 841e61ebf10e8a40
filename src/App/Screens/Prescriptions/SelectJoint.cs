using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>The first step by joint: a joint and side picked on a body picture.</summary>
public sealed class SelectJoint : ScreenPanel
{
    private readonly PrscUIController controller;

    internal SelectJoint(PrscUIController controller)
    {
        this.controller = controller;
        selectedJointTxt = controller.NewText();
        // The body is seen from the front, so the client's left is on the picture's right. The neck and back
        // movements are filed under both sides in the catalogue with the same movement; one button each
        // (on the right-side entries) lists every such movement once.
        jointBtns =
        [
            new(this, Joints.Neck, Sides.Right, 0.50f, 0.165f),
            new(this, Joints.Back, Sides.Right, 0.50f, 0.36f),
            new(this, Joints.Shoulder, Sides.Right, 0.335f, 0.215f),
            new(this, Joints.Shoulder, Sides.Left, 0.665f, 0.215f),
            new(this, Joints.Elbow, Sides.Right, 0.285f, 0.355f),
            new(this, Joints.Elbow, Sides.Left, 0.715f, 0.355f),
            new(this, Joints.Wrist, Sides.Right, 0.245f, 0.46f),
            new(this, Joints.Wrist, Sides.Left, 0.755f, 0.46f),
            new(this, Joints.Finger, Sides.Right, 0.22f, 0.56f),
            new(this, Joints.Finger, Sides.Left, 0.78f, 0.56f),
            new(this, Joints.Hip, Sides.Right, 0.41f, 0.50f),
            new(this, Joints.Hip, Sides.Left, 0.59f, 0.50f),
            new(this, Joints.Knee, Sides.Right, 0.415f, 0.70f),
            new(this, Joints.Knee, Sides.Left, 0.585f, 0.70f),
            new(this, Joints.Ankle, Sides.Right, 0.42f, 0.885f),
            new(this, Joints.Ankle, Sides.Left, 0.58f, 0.885f),
        ];
    }

    /// <summary>The name of the chosen joint.</summary>
    public readonly PhraseText selectedJointTxt;

    /// <summary>A joint has been chosen.</summary>
    public bool isAnyJointSelected;

    /// <summary>The joint buttons of the body picture.</summary>
    public readonly IReadOnlyList<SelectJointBtn> jointBtns;

    public Joints selectedJoint;
    public Sides selectedSide;

    /// <summary>No joint chosen, all buttons in the normal colour.</summary>
    public void Reset()
    {
        selectedJointTxt.Clean();
        isAnyJointSelected = false;
        foreach (var b in jointBtns) b.ResetColor();
    }

    /// <summary>A joint button was pressed.</summary>
    public void OnSelectJoint(Joints joint, Sides side)
    {
        foreach (var b in jointBtns) b.ResetColor();
        selectedJointTxt.showKey = true;
        selectedJointTxt.SetKey(GetJointName(joint, side));
        selectedJoint = joint;
        selectedSide = side;
        isAnyJointSelected = true;
        controller.Shell.Click();
    }

    /// <summary>The display name: side first unless neck or back, fingers in the plural ("Left Shoulder", "Right Fingers", "Back").</summary>
    public static string GetJointName(Joints joint, Sides side)
    {
        string name = joint is Joints.Neck or Joints.Back ? joint.ToString() : side + " " + joint;
        return joint == Joints.Finger ? name + "s" : name;
    }

    /// <summary>Next: the movement step, or a message when no joint is chosen.</summary>
    public void OnNext()
    {
        if (isAnyJointSelected) controller.OnJointSelect(selectedJoint, selectedSide);
        else controller.Shell.CreateAlertBox(controller.Translate("select-joint-alert"), true, true);
    }
}
