namespace Movra.Engine.Platform;

/// <summary>Who the app is: its package id, product name and version (from configuration, with defaults).</summary>
public sealed record AppIdentity(string PackageId, string ProductName, string Version)
{
    /// <summary>The package id used when configuration names none.</summary>
    public const string DefaultPackageId = "com.movralabs.springhare";

    /// <summary>The product name used when configuration names none.</summary>
    public const string DefaultProductName = "Spring Hare";
}
