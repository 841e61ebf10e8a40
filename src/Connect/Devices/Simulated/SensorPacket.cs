using System.Numerics;

namespace MovraConnect;

/// <summary>
/// Writes the sensor's 20-byte notification: orientation 1 (w, x, y, z) at 0..7, orientation 2 at 8..15
/// (dual units), calibration at 16, unit type at 17, firmware at 18, battery at 19; each component a
/// big-endian two's-complement code of ten-thousandths. A linear unit puts its reading in byte 0.
/// </summary>
public static class SensorPacket
{
    /// <summary>Bytes in a packet.</summary>
    public const int Length = DeviceSensors.PACKET_LENGTH;

    /// <summary>Fills <paramref name="packet"/> (at least 20 bytes) from one measurement.</summary>
    public static void Encode(Span<byte> packet, in MotionSample sample, int unitType, int firmware, int calibration, int battery)
    {
        if (packet.Length < Length) throw new ArgumentException("A packet needs 20 bytes.", nameof(packet));
        packet[..Length].Clear();
        if (unitType == 8)
        {
            packet[0] = sample.Linear;
        }
        else
        {
            WriteOrientation(packet, 0, sample.Orientation);
            if (unitType == 7) WriteOrientation(packet, 8, sample.Orientation2);
        }
        packet[16] = (byte)(calibration & 3);
        packet[17] = (byte)unitType;
        packet[18] = (byte)firmware;
        packet[19] = (byte)Math.Clamp(battery, 0, 255);
    }

    /// <summary>Writes w, x, y, z from <paramref name="offset"/>.</summary>
    public static void WriteOrientation(Span<byte> packet, int offset, Quaternion q)
    {
        WriteComponent(packet, offset, q.W);
        WriteComponent(packet, offset + 2, q.X);
        WriteComponent(packet, offset + 4, q.Y);
        WriteComponent(packet, offset + 6, q.Z);
    }

    /// <summary>One component in -1..+1 as its 16-bit code (values outside are clamped, as a unit quaternion never has them).</summary>
    public static void WriteComponent(Span<byte> packet, int offset, float value)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        short code = (short)MathF.Round(v * 10000f);
        packet[offset] = (byte)((ushort)code >> 8);
        packet[offset + 1] = (byte)code;
    }
}
