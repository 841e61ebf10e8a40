using Movra.Backend.Rules;

namespace Movra.Backend.Seed;

/// <summary>
/// The pictures of the seeded catalogue (the robot at the start and end of each movement, one per workout),
/// shipped inside this assembly and put into file storage under "images/" when a new database is seeded, so
/// the records can carry their download URLs. Drawn by tools/art/GenerateArt.cs.
/// </summary>
public static class SeedPictures
{
    private const string ResourcePrefix = "seed-pictures/";

    /// <summary>The storage path of a seeded picture: "images/" + name (for example "images/exercise-21.png").</summary>
    public static string StoragePathOf(string name) => "images/" + name;

    /// <summary>The names of the shipped pictures ("exercise-1.png", …, "workout-4.png").</summary>
    public static IEnumerable<string> Names =>
        typeof(SeedPictures).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            .Select(n => n[ResourcePrefix.Length..]);

    /// <summary>Stores every shipped picture and returns the download URL by name without extension ("exercise-21").</summary>
    public static Dictionary<string, string> Store(BackendCore core)
    {
        var urls = new Dictionary<string, string>(StringComparer.Ordinal);
        var assembly = typeof(SeedPictures).Assembly;
        foreach (var name in Names)
        {
            using var stream = assembly.GetManifestResourceStream(ResourcePrefix + name)!;
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            string path = StoragePathOf(name);
            core.PutFile(Actor.Administrator, path, buffer.ToArray());
            urls[Path.GetFileNameWithoutExtension(name)] = core.GetDownloadUrl(Actor.Administrator, path);
        }
        return urls;
    }
}
