namespace Movra.Engine.Hosting;

/// <summary>Tells before any window is made whether there is a display to open it on.</summary>
public static class DisplayCheck
{
    /// <summary>The advice printed when the window cannot be opened.</summary>
    public const string Fix = "Set DISPLAY to a running X server, or run under xvfb-run (for example: xvfb-run -a dotnet run --project src/App)";

    /// <summary>Null when a display seems reachable; otherwise what is missing.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        bool x = !string.IsNullOrEmpty(environment("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return x || wayland ? null : "no display found, DISPLAY is not set";
    }

    /// <summary>
    /// With only an X display named, keeps SDL on X11: otherwise a wrong DISPLAY makes it fall back to an
    /// invisible off-screen window, and the app would run where nobody can see it.
    /// </summary>
    public static void PreferX11()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        NativeEnvironment.SetDefault("SDL_VIDEODRIVER", "x11");
    }
}
