using Microsoft.Xna.Framework.Input;
using Movra.Engine.Input;
using MovraConnect;

namespace Movra.App.Shell;

/// <summary>What the device manager asks of the app: who is signed in, the package, the clock, the keyboard of editor mode.</summary>
public sealed class DeviceManagerHost(InputState input) : IDeviceManagerHost, IEditorArrowKeys
{
    public string? UserId => NetworkManager.instance?.userId;
    public string? PackageName => NetworkManager.instance?.packageName;
    public long UnixTimeNow() => NetworkManager.UnixTimeNow();

    // A desktop session keeps its screen by itself while a window is in use; nothing to ask for here.
    public void KeepScreenOn() { }

    public bool RightArrowHeld => input.GetKey(Keys.Right);
    public bool LeftArrowHeld => input.GetKey(Keys.Left);
}
