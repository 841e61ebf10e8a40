using System.Numerics;

namespace MovraConnect;

/// <summary>
/// What play recording and the account side read from and do to the sensor layer, per player index.
/// The device manager stands behind it in the app (<see cref="DeviceManagerPlayerDevices"/>); tests can
/// put a scripted player in its place.
/// </summary>
public interface IPlayerDevices
{
    /// <summary>Starts the player's repetition count from zero, the first count needing a visit to the start zone.</summary>
    void ResetRepetitionCount(int player);

    /// <summary>Repetitions counted since the last reset.</summary>
    int GetRepetitionNumber(int player);

    /// <summary>The first sensor's name, " | ", the second's; "" with fewer than two sensors.</summary>
    string GetDeviceNames(int player);

    /// <summary>Firmware version of the player's first sensor (0 without one).</summary>
    int GetFirmwareVersion(int player);

    /// <summary>Unit type of the player's first sensor: 8 a linear unit, 7 a dual-orientation unit.</summary>
    int GetSensorType(int player);

    /// <summary>The first sensor's linear reading, 0 to 255.</summary>
    int GetLinearValue(int player);

    /// <summary>The calibration value of the player's first (1) or second (2) sensor; 0 when it is missing.</summary>
    int GetSensorCalibration(int player, int sensor);

    /// <summary>Range-of-motion angle between the recorded start and end, degrees.</summary>
    float GetRomAngle(int player);

    /// <summary>The pair's calibration status.</summary>
    int GetCalibrationStatus(int player);

    /// <summary>The pair's first raw orientation.</summary>
    Quaternion GetDevice1Quaternion(int player);

    /// <summary>The pair's relative orientation between its two orientations.</summary>
    Quaternion GetRelativeQuaternion(int player);

    /// <summary>Forgets the player's recorded start and end postures.</summary>
    void ResetStartEndPositions(int player);

    /// <summary>Switches automatic sensor connection on or off.</summary>
    void SetAutoConnect(bool shouldAutoConnect);
}
