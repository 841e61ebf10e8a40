using Microsoft.Extensions.Configuration;
using Movra.App.Hosting;
using Movra.Backend;
using Movra.Engine.Platform;

namespace Movra.App.Shell;

/// <summary>
/// The embedded backend's settings as the app and its administration commands both see them:
/// the "Backend" configuration section, in the data folder, under the app's package id.
/// </summary>
public static class BackendSettings
{
    /// <summary>Binds the "Backend" section and places the backend in <paramref name="folders"/>' data folder.</summary>
    public static BackendOptions From(IConfiguration configuration, AppFolders folders)
    {
        var options = new BackendOptions();
        configuration.GetSection("Backend").Bind(options);
        options.DataDirectory = folders.DataDir;
        options.PackageId = AppServices.IdentityFrom(configuration).PackageId;
        return options;
    }
}
