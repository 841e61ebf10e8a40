namespace MovraConnect;

/// <summary>The body joint of an exercise. Records hold the member's name as text, so names never change.</summary>
public enum Joints
{
    Shoulder = 0,
    Elbow = 1,
    Wrist = 2,
    Finger = 3,
    Neck = 4,
    Back = 5,
    Hip = 6,
    Knee = 7,
    Ankle = 8,
    Other = 9,
}
