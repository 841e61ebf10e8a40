namespace Movra.Engine.Platform;

/// <summary>The kinds of platform the app's logic tells apart.</summary>
public enum RuntimePlatform { LinuxDesktop, WindowsDesktop, MacDesktop, Android, IPhone }

/// <summary>
/// The platform the app runs on. <see cref="IsEditor"/> marks a desktop run used for authoring and trying out
/// (no radio needed); it comes from configuration ("Platform:Editor"), never from a guess.
/// </summary>
public sealed record PlatformIdentity(RuntimePlatform Platform, bool IsEditor)
{
    /// <summary>True on phones.</summary>
    public bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>True on Android.</summary>
    public bool IsAndroid => Platform == RuntimePlatform.Android;

    /// <summary>The platform of this process.</summary>
    public static PlatformIdentity Detect(bool isEditor = false) => new(
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhone
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop
        : RuntimePlatform.LinuxDesktop,
        isEditor);
}
