namespace MovraConnect;

// The numeric values are compared across the subsystem (readiness tests use "above"/"below"), so they are fixed.

/// <summary>State of a sensor's radio link.</summary>
public enum DEVICE_CONNECTION_STATUS
{
    ERROR = 0,
    DISCONNECTED = 1,
    DISCONNECTING = 2,
    CONNECTING = 3,
    CONNECTED = 4,
}

/// <summary>How far a sensor is from delivering calibrated data.</summary>
public enum DEVICE_READY_STATUS
{
    DISCONNECTED = 0,
    CONNECTED = 1,
    CONNECTED_SUBSCRIBED = 2,
    CONNECTED_SUBSCRIBED_CALIBATED = 3,
}

/// <summary>State of a sensor's data subscription.</summary>
public enum SENSOR_STATUS
{
    ERROR = 0,
    UNSUBSCRIBED = 1,
    UNSUBSCRIBING = 2,
    SUBSCRIBING = 3,
    SUBSCRIBED = 4,
    RECEIVING = 5,
    CALIBRATED = 6,
}

/// <summary>How many sensors a player's pair holds (a dual or linear unit alone counts as two).</summary>
public enum DEVICE_PAIR_CONNECTION_STATUS
{
    NO_CONNECTED_DEVICES = 0,
    ONE_CONNECTED_DEVICE = 1,
    TWO_CONNECTED_DEVICES = 2,
}

/// <summary>Which postures of a pair are recorded.</summary>
public enum DEVICE_PAIR_READY_STATUS
{
    NO_POSITIONS_SET = 0,
    START_SET = 1,
    START_N_END_SET = 2,
}

/// <summary>Attribute permissions of the peripheral role (CoreBluetooth values); vocabulary only.</summary>
[Flags]
public enum CBAttributePermissions
{
    CBAttributePermissionsReadable = 1,
    CBAttributePermissionsWriteable = 2,
    CBAttributePermissionsReadEncryptionRequired = 4,
    CBAttributePermissionsWriteEncryptionRequired = 8,
}

/// <summary>Characteristic properties of the peripheral role (CoreBluetooth values); vocabulary only.</summary>
[Flags]
public enum CBCharacteristicProperties
{
    CBCharacteristicPropertyBroadcast = 1,
    CBCharacteristicPropertyRead = 2,
    CBCharacteristicPropertyWriteWithoutResponse = 4,
    CBCharacteristicPropertyWrite = 8,
    CBCharacteristicPropertyNotify = 16,
    CBCharacteristicPropertyIndicate = 32,
    CBCharacteristicPropertyAuthenticatedSignedWrites = 64,
    CBCharacteristicPropertyExtendedProperties = 128,
    CBCharacteristicPropertyNotifyEncryptionRequired = 256,
    CBCharacteristicPropertyIndicateEncryptionRequired = 512,
}
