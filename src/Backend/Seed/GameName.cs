namespace Movra.Backend.Seed;

/// <summary>The key under which an app's data is stored, made from its package id as the app itself makes it.</summary>
public static class GameName
{
    /// <summary>"com.movralabs.springhare" gives "com-movralabs-springhare".</summary>
    public static string FromPackageId(string packageId)
    {
        string package = packageId.Replace(".ios", "").Replace("owltrail", "owlstrail");
        return package.ToLowerInvariant().Replace('.', '-');
    }
}
