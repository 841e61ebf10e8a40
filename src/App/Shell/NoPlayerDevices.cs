using System.Numerics;
using MovraConnect;

namespace Movra.App.Shell;

/// <summary>
/// The sensor side as seen before any sensor layer is attached: no sensors, nothing counted. Keeps play
/// recording working (with empty samples) in runs without a device manager.
/// </summary>
public sealed class NoPlayerDevices : IPlayerDevices
{
    public static readonly NoPlayerDevices Instance = new();

    public void ResetRepetitionCount(int player) { }
    public int GetRepetitionNumber(int player) => 0;
    public string GetDeviceNames(int player) => "";
    public int GetFirmwareVersion(int player) => 0;
    public int GetSensorType(int player) => 0;
    public int GetLinearValue(int player) => 0;
    public int GetSensorCalibration(int player, int sensor) => 0;
    public float GetRomAngle(int player) => 0f;
    public int GetCalibrationStatus(int player) => 0;
    public Quaternion GetDevice1Quaternion(int player) => Quaternion.Identity;
    public Quaternion GetRelativeQuaternion(int player) => Quaternion.Identity;
    public void ResetStartEndPositions(int player) { }
    public void SetAutoConnect(bool shouldAutoConnect) { }
}
