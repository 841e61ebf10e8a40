using System.Runtime.InteropServices;

namespace Movra.Engine.Hosting;

/// <summary>
/// Sets variables in the process environment that native libraries (SDL) read; .NET's own
/// Environment.SetEnvironmentVariable does not reach them on Unix.
/// </summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets <paramref name="name"/> unless it is already set.</summary>
    public static void SetDefault(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()) SetEnv(name, value, 0);
    }
}
