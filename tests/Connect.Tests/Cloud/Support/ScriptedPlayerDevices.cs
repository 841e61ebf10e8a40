/*
 * Stands in for the sensor layer with plain fields: a test sets them, the getters return them at
 * the next call, and the resets and the auto-connect request leave a trace that the test can
 * check. The player number is ignored throughout, so every player sees the same values.
 */
using System.Numerics;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud.Support;

/// <summary>A sensor layer whose player-0 values the test sets, recording what the account side asked of it.</summary>
public sealed class ScriptedPlayerDevices : IPlayerDevices
{
    public int Repetitions;
    public string DeviceNames = "movra-a | movra-b";
    public int FirmwareVersion = 12;
    public int SensorType;
    public int LinearValue;
    public int Calibration1 = 3;
    public int Calibration2 = 3;
    public float RomAngle = 90;
    public int CalibrationStatus = 6;
    public Quaternion Device1 = Quaternion.Identity;
    public Quaternion Relative = Quaternion.Identity;
    public int RepetitionResets;
    public int PositionResets;
    /// <summary>
    /// Stays null until SetAutoConnect is called, which tells "never asked" from "asked to turn it
    /// off".
    /// </summary>
    public bool? AutoConnect;

    /// <summary>
    /// Zeroes the count as well as tallying the call, so a later GetRepetitionNumber starts from 0
    /// again.
    /// </summary>
    public void ResetRepetitionCount(int player) { Repetitions = 0; RepetitionResets++; }
    public int GetRepetitionNumber(int player) => Repetitions;
    public string GetDeviceNames(int player) => DeviceNames;
    public int GetFirmwareVersion(int player) => FirmwareVersion;
    public int GetSensorType(int player) => SensorType;
    public int GetLinearValue(int player) => LinearValue;
    /// <summary>
    /// Sensor 1 reads Calibration1; any other number reads Calibration2.
    /// </summary>
    public int GetSensorCalibration(int player, int sensor) => sensor == 1 ? Calibration1 : Calibration2;
    public float GetRomAngle(int player) => RomAngle;
    public int GetCalibrationStatus(int player) => CalibrationStatus;
    public Quaternion GetDevice1Quaternion(int player) => Device1;
    public Quaternion GetRelativeQuaternion(int player) => Relative;
    public void ResetStartEndPositions(int player) => PositionResets++;
    public void SetAutoConnect(bool shouldAutoConnect) => AutoConnect = shouldAutoConnect;
}
