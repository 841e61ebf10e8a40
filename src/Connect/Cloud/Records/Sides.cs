namespace MovraConnect;

/// <summary>The body side of an exercise. Records hold the member's name as text, so names never change.</summary>
public enum Sides
{
    Left = 0,
    Right = 1,
    Other = 2,
}
