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
    public bool? AutoConnect;

    /// <summary>The values of player 1 in a two-player game; none: every index reads this player.</summary>
    public ScriptedPlayerDevices? SecondPlayer;

    private ScriptedPlayerDevices Player(int player) => player != 0 && SecondPlayer != null ? SecondPlayer : this;

    public void ResetRepetitionCount(int player) { Player(player).Repetitions = 0; Player(player).RepetitionResets++; }
    public int GetRepetitionNumber(int player) => Player(player).Repetitions;
    public string GetDeviceNames(int player) => Player(player).DeviceNames;
    public int GetFirmwareVersion(int player) => Player(player).FirmwareVersion;
    public int GetSensorType(int player) => Player(player).SensorType;
    public int GetLinearValue(int player) => Player(player).LinearValue;
    public int GetSensorCalibration(int player, int sensor) => sensor == 1 ? Player(player).Calibration1 : Player(player).Calibration2;
    public float GetRomAngle(int player) => Player(player).RomAngle;
    public int GetCalibrationStatus(int player) => Player(player).CalibrationStatus;
    public Quaternion GetDevice1Quaternion(int player) => Player(player).Device1;
    public Quaternion GetRelativeQuaternion(int player) => Player(player).Relative;
    public void ResetStartEndPositions(int player) => Player(player).PositionResets++;
    public void SetAutoConnect(bool shouldAutoConnect) => AutoConnect = shouldAutoConnect;
}
