using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace Movra.Engine.Input;

/// <summary>
/// Keyboard and mouse read once per frame, with "pressed this frame" edges computed here. The test driver can
/// take over the mouse and press keys; the UI reads its input from here too, so driven input takes the same path
/// as a real user's.
/// </summary>
public sealed class InputState
{
    private HashSet<Keys> down = new();
    private HashSet<Keys> previous = new();
    private readonly HashSet<Keys> synthetic = new();
    private MouseInfo mouse;
    private MouseInfo? syntheticMouse;
    private Keys[] keyBuffer = new Keys[16];

    /// <summary>Where the mouse is and which buttons are down this frame.</summary>
    public MouseInfo Mouse => mouse;

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool GetKey(Keys key) => down.Contains(key);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public bool GetKeyDown(Keys key) => down.Contains(key) && !previous.Contains(key);

    /// <summary>True in the frame <paramref name="key"/> was let go.</summary>
    public bool GetKeyUp(Keys key) => !down.Contains(key) && previous.Contains(key);

    /// <summary>Reads the devices (when there is a window) and merges driven input. Called once at frame start.</summary>
    public void Poll(bool readDevices)
    {
        // Swapping the sets instead of copying keeps the per-frame poll free of allocations.
        (previous, down) = (down, previous);
        down.Clear();
        if (readDevices)
        {
            var k = Keyboard.GetState();
            int n = k.GetPressedKeyCount();
            if (n > keyBuffer.Length) keyBuffer = new Keys[n * 2];
            k.GetPressedKeys(keyBuffer);
            for (int i = 0; i < n; i++) down.Add(keyBuffer[i]);
            var m = Microsoft.Xna.Framework.Input.Mouse.GetState();
            mouse = new MouseInfo
            {
                Position = new Point(m.X, m.Y),
                IsLeftButtonDown = m.LeftButton == ButtonState.Pressed,
                IsMiddleButtonDown = m.MiddleButton == ButtonState.Pressed,
                IsRightButtonDown = m.RightButton == ButtonState.Pressed,
                Wheel = m.ScrollWheelValue,
            };
        }
        foreach (var key in synthetic) down.Add(key);
        if (syntheticMouse is MouseInfo driven) mouse = driven;
    }

    /// <summary>Holds <paramref name="key"/> down from the next poll until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Keys key) => synthetic.Add(key);

    /// <summary>Lets a driven key go.</summary>
    public void ReleaseKey(Keys key) => synthetic.Remove(key);

    /// <summary>Drives the mouse from the next poll on (the real mouse is ignored until <see cref="ReleaseMouse"/>).</summary>
    public void DriveMouse(Point position, bool leftDown) =>
        syntheticMouse = new MouseInfo { Position = position, IsLeftButtonDown = leftDown, Wheel = mouse.Wheel };

    /// <summary>Gives the mouse back to the device.</summary>
    public void ReleaseMouse() => syntheticMouse = null;

    /// <summary>Fills Myra's key table from this frame's keys.</summary>
    public void FillDownKeys(bool[] keys)
    {
        Array.Clear(keys);
        foreach (var key in down)
            if ((int)key < keys.Length) keys[(int)key] = true;
    }
}
