namespace Movra.Engine.Hosting;

/// <summary>Tells before any window is made whether there is a display to open it on.</summary>
public static class DisplayCheck
{
    /// <summary>The advice printed when the window cannot be opened.</summary>
    public const string Fix = "set DISPLAY to a running X server, or run under xvfb-run (for example: xvfb-run -a dotnet run --project src/App)";

    /// <summary>Null when a display seems reachable; otherwise what is missing.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        bool x = !string.IsNullOrEmpty(environment("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return x || wayland ? null : "no display found (DISPLAY is not set)";
    }
}
