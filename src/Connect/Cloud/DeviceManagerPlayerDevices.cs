/*
 * Forwards each call to one DeviceManager, so play recording depends only on IPlayerDevices; the
 * sole state is that manager, and pair readings are looked up anew on every call.
 */
using System.Numerics;

namespace MovraConnect;

/// <summary>The device manager as play recording and the network manager see it: one player's pair and its sensors.</summary>
public sealed class DeviceManagerPlayerDevices : IPlayerDevices
{
    private readonly DeviceManager manager;

    /// <summary>The players of <paramref name="manager"/>.</summary>
    public DeviceManagerPlayerDevices(DeviceManager manager) => this.manager = manager ?? throw new ArgumentNullException(nameof(manager));

    public void ResetRepetitionCount(int player) => manager.GetDevicePair(player).resetRepetitionCount();
    public int GetRepetitionNumber(int player) => manager.GetDevicePair(player).repetitionNumber;
    public string GetDeviceNames(int player) => manager.GetDevicePair(player).GetDeviceNames();
    /// <summary>
    /// A missing first device reads as 0 instead of throwing, so callers cannot tell it from a real
    /// 0.
    /// </summary>
    public int GetFirmwareVersion(int player) => manager.GetDevicePair(player).Device1?.FirmwareVersion ?? 0;
    /// <summary>
    /// Without a first device the type is 0, not GameManager's linear type 8, so such a session
    /// takes the orientation path.
    /// </summary>
    public int GetSensorType(int player) => manager.GetDevicePair(player).Device1?.SensorType ?? 0;
    public int GetLinearValue(int player) => manager.GetDevicePair(player).Device1?.GetLinearValueByte() ?? 0;

    public int GetSensorCalibration(int player, int sensor)
    {
        var pair = manager.GetDevicePair(player);
        // Only 1 selects the first device; 2, and equally 0 or 3, selects the second. An absent
        // device gives 0.
        return (sensor == 1 ? pair.Device1 : pair.Device2)?.CalibrationValue ?? 0;
    }

    public float GetRomAngle(int player) => manager.GetRomAngle(player);
    public int GetCalibrationStatus(int player) => manager.GetCalibrationStatus(player);
    public Quaternion GetDevice1Quaternion(int player) => manager.GetDevice1Quaternion(player);
    public Quaternion GetRelativeQuaternion(int player) => manager.GetRelativeQuaternion(player);
    public void ResetStartEndPositions(int player) => manager.ResetStartEndPositions(player);
    /// <summary>
    /// Takes no player: the switch goes to the manager itself, not to one pair.
    /// </summary>
    public void SetAutoConnect(bool shouldAutoConnect) => manager.setAutoConnect(shouldAutoConnect);
}
