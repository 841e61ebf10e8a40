using Microsoft.Extensions.Configuration;
using Microsoft.Xna.Framework.Graphics;
using Movra.App.Sound;
using Movra.Engine.Assets;
using Movra.Engine.Core;
using Movra.Engine.Platform;

namespace Movra.App.Hosting;

/// <summary>What the app's scenes are built with: engine, identity, folders, assets, sounds and (with a window) the graphics device.</summary>
public sealed class AppServices
{
    public required GameRuntime Runtime { get; init; }
    public required IConfiguration Configuration { get; init; }
    public required AppIdentity Identity { get; init; }
    public required PlatformIdentity Platform { get; init; }
    public required AppFolders Folders { get; init; }
    public required AssetStore Assets { get; init; }
    public required UiSounds Sounds { get; init; }
    public UrlOpener Urls { get; init; } = new();

    /// <summary>The graphics device; null in headless runs, where scenes build no UI.</summary>
    public GraphicsDevice? Graphics { get; set; }

    /// <summary>Reads the app's identity from configuration ("App:PackageId", "App:ProductName"), with defaults.</summary>
    public static AppIdentity IdentityFrom(IConfiguration config)
    {
        var packageId = config["App:PackageId"];
        var product = config["App:ProductName"];
        var version = typeof(AppServices).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0.0.0";
        int plus = version.IndexOf('+');
        if (plus > 0) version = version[..plus];
        return new AppIdentity(
            string.IsNullOrWhiteSpace(packageId) ? AppIdentity.DefaultPackageId : packageId.Trim(),
            string.IsNullOrWhiteSpace(product) ? AppIdentity.DefaultProductName : product.Trim(),
            version);
    }
}
