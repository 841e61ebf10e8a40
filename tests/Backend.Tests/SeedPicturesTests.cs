/*
 * Seeds a new database with pictures switched on and follows the image URL of each exercise and
 * workout back to a stored file. A URL is split into path and token, the file is copied out with
 * them, and the copy is decoded to check its size.
 */
using Movra.Backend.Rules;
using MovraConnect;

namespace Movra.Backend.Tests;

public sealed class SeedPicturesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "movra-backend-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The core is disposed when the test method ends, before this runs, so its files can be
        // deleted.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void EveryCatalogueRecordOfASeededDatabaseNamesItsOwnPictureInFileStorage()
    {
        var options = BackendFixture.OptionsFor(dir);
        options.SeedPictures = true;
        using var core = BackendCore.Open(options);

        var urls = new List<string>();
        foreach (var exercise in core.Read(Actor.Administrator, "exercises")!.AsObject())
            urls.Add((string)exercise.Value!["exerciseImageUrl"]!);
        foreach (var workout in core.Read(Actor.Administrator, "workouts")!.AsObject())
            urls.Add((string)workout.Value!["imageUrl"]!);

        // 39 exercises and 4 workouts give 43 URLs.
        Assert.Equal(39 + 4, urls.Count);
        Assert.Equal(urls.Count, urls.Distinct().Count());
        Assert.Equal(urls.Count, urls.Select(PictureFileName.FromUrl).Distinct().Count()); // the picture cache keeps one file per name
        foreach (var url in urls)
        {
            var (path, token) = core.ParseDownloadUrl(url);
            Assert.StartsWith("images/", path);
            string local = Path.Combine(dir, "copy.png");
            // The reader is anonymous, so access comes from the URL's token. Each pass overwrites
            // the same copy.png.
            core.CopyFileTo(Actor.Anonymous, path, token, local);
            var picture = Picture.Decode(File.ReadAllBytes(local));
            Assert.Equal((400, 300), (picture.Width, picture.Height));
        }
    }
}
