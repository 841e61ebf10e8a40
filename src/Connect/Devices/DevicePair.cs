namespace MovraConnect;

/// <summary>One player's measuring set of sensors.</summary>
public sealed class DevicePair
{
}
