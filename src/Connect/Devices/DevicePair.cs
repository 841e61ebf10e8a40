using System.Numerics;
using Movra.Common.Mathematics;

namespace MovraConnect;

/// <summary>
/// One player's measuring set: two single sensors on either side of the joint, one dual-orientation unit
/// (type 7) or one linear unit (type 8). It turns the two orientations into the joint's relative
/// orientation, records start and end postures (by hand or automatically), measures the range of motion,
/// maps the posture onto a position from -1 (start) to +1 (end) against 21 postures between them, and
/// counts repetitions.
/// </summary>
public sealed class DevicePair
{
    private readonly DeviceManager manager;

    /// <summary>Devices in the pair; a single type 7 or 8 unit counts as two.</summary>
    public DEVICE_PAIR_CONNECTION_STATUS ConnectionStatus { get; private set; }

    /// <summary>Which postures are recorded.</summary>
    public DEVICE_PAIR_READY_STATUS ReadyStatus { get; private set; }

    /// <summary>"Player" followed by the player number.</summary>
    public string PlayerName { get; }

    /// <summary>Not used; kept for the stored vocabulary.</summary>
    public int DevicesType;

    /// <summary>The first device (filled first).</summary>
    public Device? Device1 { get; private set; }

    /// <summary>The second device.</summary>
    public Device? Device2 { get; private set; }

    /// <summary>Steps between start and end.</summary>
    public readonly int stepN = 20;

    private Quaternion[] nodeQs = [];
    private float stepAngle;

    /// <summary>Position from -1 (start) to +1 (end).</summary>
    public float LinearPosition { get; private set; }

    /// <summary>-1 in the start zone, +1 in the end zone, else 0.</summary>
    public int IntegerPosition { get; private set; }

    private bool startCallbackFired;
    private bool endCallbackFired;

    /// <summary>Called on entering the start zone.</summary>
    public Action? StartJustReachedCallback;

    /// <summary>Called on entering the end zone.</summary>
    public Action? EndJustReachedCallback;

    /// <summary>The first raw orientation of the last update.</summary>
    public Quaternion qRaw1 { get; private set; }

    /// <summary>The second raw orientation of the last update.</summary>
    public Quaternion qRaw2 { get; private set; }

    /// <summary>The smoothed relative orientation of the joint: the second orientation seen from the first.</summary>
    public Quaternion qRawDiff { get; private set; }

    private Quaternion qRawDiffOld, qStart, qEnd, qPos, qPosOld;

    /// <summary>Range of motion between start and end, degrees.</summary>
    public float romAngle { get; private set; }

    /// <summary>True once a start posture is recorded.</summary>
    public bool isStartSet { get; private set; }

    /// <summary>True once an end posture is recorded.</summary>
    public bool isEndSet { get; private set; }

    private int _forgiveness;
    private int forgivenessDeg = 36;

    /// <summary>True while automatic detection of start and end runs.</summary>
    public bool isAdjusting { get; set; }

    /// <summary>Progress of automatic detection, 0..5.</summary>
    public int adjustProgress { get; set; }

    private readonly Quaternion[] adjustQs = new Quaternion[3];
    private readonly Quaternion[] adjustExtermumQs = new Quaternion[12];
    private int adjustIndex = -1;

    /// <summary>Real time, in seconds, when both postures were last completed.</summary>
    public float lastSetTime { get; private set; }

    /// <summary>Repetitions counted.</summary>
    public int repetitionNumber;

    /// <summary>True once the current repetition was counted (the recorder sets it at the start of play).</summary>
    public bool repetitionCounted;

    private Quaternion adjustTempQ1, adjustTempQ2;
    private float i_min, a, a_min;

    // Members of the two groups of automatic detection; fixed storage, as it runs every tick.
    private readonly int[] startGroup = new int[2];
    private readonly int[] endGroup = new int[2];

    /// <summary>A pair with no devices, the tolerance at 36 degrees.</summary>
    public DevicePair(DeviceManager manager, string playerName)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(playerName);
        this.manager = manager;
        PlayerName = playerName;
        ResetValues();
        forgiveness = 0;
    }

    /// <summary>
    /// Matching tolerance 0..100 (clamped); the tolerance in degrees is (value / 2 × 90 + 3600) / 100 in whole
    /// numbers: 0 gives 36, 20 gives 45, 100 gives 81.
    /// </summary>
    public int forgiveness
    {
        get => _forgiveness;
        set
        {
            _forgiveness = Math.Clamp(value, 0, 100);
            forgivenessDeg = (_forgiveness / 2 * 90 + 3600) / 100;
        }
    }

    /// <summary>The matching tolerance, degrees.</summary>
    public int ForgivenessDegrees => forgivenessDeg;

    /// <summary>Unit type of <see cref="Device1"/> (0 without one).</summary>
    private int Type => Device1?.sensor.sensorType ?? 0;

    /// <summary>Adds a device: first place if free, else second, else nothing.</summary>
    public void AddDeviceToPair(Device newDevice)
    {
        ArgumentNullException.ThrowIfNull(newDevice);
        RemoveDeviceFromPair(newDevice);
        if (Device1 == null) Device1 = newDevice;
        else if (Device2 == null) Device2 = newDevice;
        else return;
        newDevice.SetPair(this);
        ConnectionStatus = Count((int)ConnectionStatus + 1);
    }

    /// <summary>Removes a device (matched by address); removing the first moves the second into its place.</summary>
    public void RemoveDeviceFromPair(Device device)
    {
        if (device == null) return;
        if (Device1 != null && Device1.Match(device))
        {
            Device1.SetPair(null);
            Device1 = null;
            ConnectionStatus = Count((int)ConnectionStatus - 1);
            if (Device2 != null) AddDeviceToPair(Device2);
        }
        else if (Device2 != null && Device2.Match(device))
        {
            Device2.SetPair(null);
            Device2 = null;
            ConnectionStatus = Count((int)ConnectionStatus - 1);
        }
    }

    private static DEVICE_PAIR_CONNECTION_STATUS Count(int n) => (DEVICE_PAIR_CONNECTION_STATUS)Math.Clamp(n, 0, 2);

    /// <summary>Disconnects both devices through the manager and empties the pair.</summary>
    public void DisconnectDevices()
    {
        var d1 = Device1;
        var d2 = Device2;
        if (d1 != null) manager.DisconnectDevice(d1);
        if (d2 != null) manager.DisconnectDevice(d2);
        if (d1 != null) RemoveDeviceFromPair(d1);
        if (d2 != null) RemoveDeviceFromPair(d2);
    }

    /// <summary>The per-tick update: connection count, lost devices, then measurement or detection.</summary>
    public void UpdateValues()
    {
        if (Device1 == null)
        {
            ConnectionStatus = Device2 != null ? DEVICE_PAIR_CONNECTION_STATUS.ONE_CONNECTED_DEVICE : DEVICE_PAIR_CONNECTION_STATUS.NO_CONNECTED_DEVICES;
        }
        else if (Device2 == null)
        {
            int type = Type;
            if (type == 7 || type == 8)
            {
                ConnectionStatus = DEVICE_PAIR_CONNECTION_STATUS.TWO_CONNECTED_DEVICES;
                if (type == 8)
                {
                    isAdjusting = false;
                    ReadyStatus = DEVICE_PAIR_READY_STATUS.START_N_END_SET;
                }
            }
            else
            {
                ConnectionStatus = DEVICE_PAIR_CONNECTION_STATUS.ONE_CONNECTED_DEVICE;
            }
        }

        if (Device1 != null && !Device1.IsConnected) RemoveDeviceFromPair(Device1);
        if (Device2 != null && !Device2.IsConnected) RemoveDeviceFromPair(Device2);

        if (ConnectionStatus == DEVICE_PAIR_CONNECTION_STATUS.TWO_CONNECTED_DEVICES && Device1 != null)
        {
            UpdateDeviceData();
            if (isAdjusting) AdjustCalculation();
            else if (ReadyStatus == DEVICE_PAIR_READY_STATUS.START_N_END_SET) CalculateMotionValues();
        }
        else
        {
            ReadyStatus = DEVICE_PAIR_READY_STATUS.NO_POSITIONS_SET;
        }
    }

    /// <summary>Reads the raw orientations and smooths the relative orientation (or reads the linear position).</summary>
    public void UpdateDeviceData()
    {
        if (Device1 == null) return;
        int type = Type;
        if (type == 8)
        {
            LinearPosition = Device1.GetLinearValue();
            return;
        }
        qRaw1 = Device1.GetDeviceQuaternion(0);
        qRaw2 = type == 7 ? Device1.GetDeviceQuaternion(1) : Device2?.GetDeviceQuaternion(0) ?? Quat.Identity;
        if (!IsSingleQuaternionUnit(qRaw1)) qRaw1 = Quat.Identity;
        if (!IsSingleQuaternionUnit(qRaw2)) qRaw2 = Quat.Identity;
        qRawDiffOld = qRawDiff;
        qRawDiff = Quat.Lerp(qRawDiffOld, Quat.Multiply(Quat.Inverse(qRaw1), qRaw2), 0.5f);
    }

    /// <summary>The unit-length test: 100 × squared length, truncated to a whole number, within 98..102.</summary>
    public bool IsSingleQuaternionUnit(Quaternion quaternion)
    {
        float sq = quaternion.X * quaternion.X + quaternion.Y * quaternion.Y + quaternion.Z * quaternion.Z + quaternion.W * quaternion.W;
        float scaled = 100f * sq;
        if (float.IsNaN(scaled)) return false;
        int n = (int)scaled;
        return n >= 98 && n <= 102;
    }

    /// <summary>Updates the ready status; with both postures, the range of motion and the 21 postures between them.</summary>
    public void UpdateReadyStatus()
    {
        if (Type == 8)
        {
            ReadyStatus = DEVICE_PAIR_READY_STATUS.START_N_END_SET;
        }
        else if (isStartSet && isEndSet)
        {
            romAngle = Quat.Angle(Quat.Multiply(Quat.Inverse(qStart), qEnd), Quat.Identity);
            ReadyStatus = DEVICE_PAIR_READY_STATUS.START_N_END_SET;
            stepAngle = romAngle / stepN;
            CalculateNodeQs();
            lastSetTime = (float)manager.RealTime;
        }
        else if (isStartSet)
        {
            ReadyStatus = DEVICE_PAIR_READY_STATUS.START_SET;
        }
        else
        {
            ReadyStatus = DEVICE_PAIR_READY_STATUS.NO_POSITIONS_SET;
        }
    }

    private void CalculateNodeQs()
    {
        if (nodeQs.Length != stepN + 1) nodeQs = new Quaternion[stepN + 1];
        float step = 1f / stepN;
        for (int i = 0; i <= stepN; i++) nodeQs[i] = Quat.Lerp(qStart, qEnd, step * i);
    }

    /// <summary>Matches the posture against the 21 postures, then zones, callbacks and repetitions.</summary>
    public void CalculateMotionValues()
    {
        float p;
        if (Type == 8)
        {
            p = Device1!.GetLinearValue(); // type 8 is read from Device1, so it is there
        }
        else
        {
            a_min = 180f;
            i_min = 0;
            for (int i = 0; i <= stepN && i < nodeQs.Length; i++)
            {
                a = Quat.Angle(qRawDiff, nodeQs[i]);
                if (a < a_min)
                {
                    a_min = a;
                    i_min = i;
                }
            }
            if (a_min < forgivenessDeg)
            {
                p = i_min * 2f / stepN - 1f;
                LinearPosition = p;
            }
            else
            {
                p = LinearPosition; // too far from the movement's path: the position stays where it was
            }
        }

        IntegerPosition = p < -0.75f ? -1 : p > 0.75f ? 1 : 0;

        if (p < -0.75f && !startCallbackFired)
        {
            StartJustReachedCallback?.Invoke();
            repetitionCounted = false;
            startCallbackFired = true;
            endCallbackFired = false;
        }
        if (p > 0.75f && !endCallbackFired)
        {
            EndJustReachedCallback?.Invoke();
            startCallbackFired = false;
            endCallbackFired = true;
            if (!repetitionCounted)
            {
                repetitionCounted = true;
                repetitionNumber += 1;
            }
        }
    }

    /// <summary>Exchanges start and end (only when both are set); the range of motion stays.</summary>
    public void SwapPositions()
    {
        if (ReadyStatus != DEVICE_PAIR_READY_STATUS.START_N_END_SET) return;
        Array.Reverse(nodeQs);
        (qStart, qEnd) = (qEnd, qStart);
    }

    /// <summary>Starts automatic detection of start and end.</summary>
    public void StartAdjusting()
    {
        Array.Clear(adjustQs);
        Array.Clear(adjustExtermumQs);
        adjustIndex = -1;
        adjustProgress = 0;
        isAdjusting = true;
    }

    /// <summary>Stops automatic detection.</summary>
    public void CancelAdjusting()
    {
        isAdjusting = false;
        adjustProgress = 0;
    }

    private static bool IsEmptySlot(Quaternion q) => q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 0f;

    /// <summary>
    /// One tick of automatic detection: keeps samples at least 5 degrees apart, marks those where the motion
    /// turns, and once two turning points lie near each end of the widest swing takes their midpoints as
    /// start and end.
    /// </summary>
    public void AdjustCalculation()
    {
        if (Quat.Angle(adjustQs[2], qRawDiff) <= 5f) return;
        adjustQs[0] = adjustQs[1];
        adjustQs[1] = adjustQs[2];
        adjustQs[2] = qRawDiff;
        // The window starts with zero quaternions, which are empty slots, not postures: a step to or from
        // one says nothing about a turn, so testing waits until three real samples are kept.
        if (IsEmptySlot(adjustQs[0])) return;
        adjustTempQ1 = Quat.Multiply(Quat.Inverse(adjustQs[0]), adjustQs[1]);
        adjustTempQ2 = Quat.Multiply(Quat.Inverse(adjustQs[1]), adjustQs[2]);
        if (Quat.Angle(adjustTempQ1, adjustTempQ2) <= 10f) return;

        if (adjustIndex < 12)
        {
            if (adjustIndex >= 0) adjustExtermumQs[adjustIndex] = adjustQs[1];
            adjustIndex += 1;
        }
        else
        {
            Array.Copy(adjustExtermumQs, 1, adjustExtermumQs, 0, 11);
            adjustExtermumQs[11] = adjustQs[1];
        }
        if (adjustIndex < 2) return;
        adjustProgress = 1;

        var e = adjustExtermumQs;
        int bestI = 0, bestJ = 0;
        float widest = 0f;
        for (int i = 0; i < adjustIndex; i++)
            for (int j = i + 1; j < adjustIndex; j++)
            {
                float angle = Quat.Angle(e[i], e[j]);
                if (angle > widest)
                {
                    widest = angle;
                    bestI = i;
                    bestJ = j;
                }
            }

        int starts = 0, ends = 0;
        for (int j = adjustIndex - 1; j >= 0; j--)
        {
            if (j == bestI || j == bestJ) continue;
            float a1 = Quat.Angle(e[j], e[bestI]);
            float a2 = Quat.Angle(e[j], e[bestJ]);
            if (a1 < 20f && a1 < a2)
            {
                if (starts < 2) startGroup[starts++] = j;
            }
            else if (a1 > a2 && a2 < 20f)
            {
                if (ends < 2) endGroup[ends++] = j;
            }
        }
        adjustProgress += starts + ends;

        if (starts == 2 && ends == 2)
        {
            qStart = Quat.Lerp(e[startGroup[0]], e[startGroup[1]], 0.5f);
            isStartSet = true;
            qEnd = Quat.Lerp(e[endGroup[0]], e[endGroup[1]], 0.5f);
            isEndSet = true;
            UpdateReadyStatus();
            isAdjusting = false;
        }
    }

    /// <summary>All orientations to identity, range and position to 0, no postures set.</summary>
    public void ResetValues()
    {
        qRaw1 = qRaw2 = qRawDiff = Quat.Identity;
        qRawDiffOld = qStart = qEnd = qPos = qPosOld = Quat.Identity;
        romAngle = 0;
        LinearPosition = 0;
        IntegerPosition = 0;
        isStartSet = false;
        isEndSet = false;
    }

    /// <summary>Forgets both postures.</summary>
    public void ResetStartEndPositions()
    {
        ReadyStatus = DEVICE_PAIR_READY_STATUS.NO_POSITIONS_SET;
        ResetValues();
    }

    /// <summary>Records the current posture as the start; the position becomes -1.</summary>
    public void SetStartPosition(int index)
    {
        isStartSet = true;
        qStart = qRawDiff;
        UpdateReadyStatus();
        LinearPosition = -1;
    }

    /// <summary>Records the current posture as the end; the position becomes +1.</summary>
    public void SetEndPosition(int index)
    {
        isEndSet = true;
        qEnd = qRawDiff;
        UpdateReadyStatus();
        LinearPosition = 1;
    }

    /// <summary>Records the given relative orientation as the start.</summary>
    public void SetStartPosition(Quaternion qStart)
    {
        this.qStart = qStart;
        isStartSet = true;
        UpdateReadyStatus();
    }

    /// <summary>Records the given relative orientation as the end.</summary>
    public void SetEndPosition(Quaternion qEnd)
    {
        this.qEnd = qEnd;
        isEndSet = true;
        UpdateReadyStatus();
    }

    /// <summary>The range of motion, degrees.</summary>
    public float GetRomAngle() => romAngle;

    /// <summary>Degrees of the current posture from the start posture.</summary>
    public float GetPositionAngle() => Quat.Angle(Quat.Multiply(Quat.Inverse(qStart), qRawDiff), Quat.Identity);

    /// <summary>Calibration 0..6 for two sensors (the sum), 0..3 for a dual or linear unit.</summary>
    public int GetCalibrationStatus()
    {
        if (Device1 == null) return 0;
        int type = Type;
        if (type != 7 && type != 8) return Device1.sensor.calSys + (Device2?.sensor.calSys ?? 0);
        return Device1.sensor.calSys;
    }

    /// <summary>"name1 | name2" with both devices present, else the empty string.</summary>
    public string GetDeviceNames() => Device1 != null && Device2 != null ? Device1.Name + " | " + Device2.Name : "";

    /// <summary>The first raw orientation, when the manager opens the orientations; identity otherwise.</summary>
    public Quaternion GetQuaternion1() => manager.openQuaternion ? qRaw1 : Quat.Identity;

    /// <summary>The second raw orientation, when opened; identity otherwise.</summary>
    public Quaternion GetQuaternion2() => manager.openQuaternion ? qRaw2 : Quat.Identity;

    /// <summary>The start posture, when opened; identity otherwise.</summary>
    public Quaternion GetStartQuaternion() => manager.openQuaternion ? qStart : Quat.Identity;

    /// <summary>The end posture, when opened; identity otherwise.</summary>
    public Quaternion GetEndQuaternion() => manager.openQuaternion ? qEnd : Quat.Identity;

    /// <summary>True when both postures are recorded.</summary>
    public bool IsStartEndSet() => isStartSet && isEndSet;

    /// <summary>Zero repetitions, and the next one counts only after a visit to the start zone.</summary>
    public void resetRepetitionCount()
    {
        repetitionCounted = true;
        repetitionNumber = 0;
    }

    /// <summary>Puts the device whose name contains <paramref name="device1Name"/> first, when both names are found.</summary>
    public void SetDeviceOrder(string device1Name, string device2Name)
    {
        if (Device1 == null || Device2 == null || device1Name == null || device2Name == null) return;
        bool OccursIn(string n) => Device1.Name.Contains(n, StringComparison.Ordinal) || Device2.Name.Contains(n, StringComparison.Ordinal);
        if (OccursIn(device1Name) && OccursIn(device2Name) && !Device1.Name.Contains(device1Name, StringComparison.Ordinal))
            (Device1, Device2) = (Device2, Device1);
    }
}
