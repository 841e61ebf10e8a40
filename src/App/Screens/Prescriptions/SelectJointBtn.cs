using MovraConnect;

namespace Movra.App.Screens.Prescriptions;

/// <summary>A joint button on the body picture, carrying one joint and side.</summary>
public sealed class SelectJointBtn
{
    /// <summary>A button for <paramref name="joint"/> on <paramref name="side"/>, placed at (<paramref name="x"/>, <paramref name="y"/>) as fractions of the body picture.</summary>
    public SelectJointBtn(SelectJoint parent, Joints joint, Sides side, float x, float y)
    {
        this.parent = parent;
        this.joint = joint;
        this.side = side;
        X = x;
        Y = y;
    }

    public readonly SelectJoint parent;
    public readonly Joints joint;
    public readonly Sides side;

    /// <summary>Position on the body picture, 0 to 1 from the left.</summary>
    public float X { get; }

    /// <summary>Position on the body picture, 0 to 1 from the top.</summary>
    public float Y { get; }

    /// <summary>The button shows the chosen colour.</summary>
    public bool active;

    /// <summary>Pressed: chooses the joint, then shows this button as the chosen one.</summary>
    public void OnClick()
    {
        parent.OnSelectJoint(joint, side);
        active = true;
    }

    /// <summary>Back to the normal colour.</summary>
    public void ResetColor() => active = false;
}
