using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Movra.Common.Logging;

/// <summary>
/// The one place loggers come from. The app installs its console-and-file factory at start;
/// tests install a capturing one. Until then everything goes nowhere.
/// </summary>
public static class AppLog
{
    private static ILoggerFactory factory = NullLoggerFactory.Instance;

    /// <summary>The factory every subsystem creates its loggers from.</summary>
    public static ILoggerFactory Factory
    {
        get => factory;
        set => factory = value ?? NullLoggerFactory.Instance;
    }

    /// <summary>A logger named after <typeparamref name="T"/>.</summary>
    public static ILogger For<T>() => factory.CreateLogger(typeof(T).Name);

    /// <summary>A logger with the given category name.</summary>
    public static ILogger For(string category) => factory.CreateLogger(category);
}
