/*
 * Checks how GetImage turns a URL into a picture: first from the list in memory, then from a cache
 * file named after the URL's last part, then by download. PictureFileName is tested on its own,
 * the rest through a started CloudTestBed whose server stores small bitmaps. Fetch asks for a
 * picture and runs frames until the callback comes. A null picture is a regular answer, for failed
 * downloads and unusable files or names.
 */
using Movra.Connect.Tests.Cloud.Records;
using Movra.Connect.Tests.Cloud.Support;
using MovraConnect;

namespace Movra.Connect.Tests.Cloud;

public sealed class PictureFileNameTests
{
    /// <summary>
    /// The query is cut off and an encoded slash (%2F) separates parts as a real one does:
    /// "exercises%2Felbow%2Fflexion.jpg?alt=media" gives "flexion.jpg". Text without a slash is its
    /// own name.
    /// </summary>
    [Theory]
    [InlineData("https://storage.test/v0/b/app/o/images%2Fpic.png?alt=media&token=1234-abcd", "pic.png")]
    [InlineData("https://storage.test/o/exercises%2Felbow%2Fflexion.jpg?alt=media&token=x", "flexion.jpg")]
    [InlineData("https://pictures.test/avatars/avatar.png", "avatar.png")]
    [InlineData("https://storage.test/o/pic.png?alt=media", "pic.png")]
    [InlineData("noslash.png", "noslash.png")]
    public void The_cache_file_is_named_by_the_last_part_of_the_object_name(string url, string fileName) =>
        Assert.Equal(fileName, PictureFileName.FromUrl(url));
}

[Collection(LogCapture.Name)]
public sealed class PictureCacheTests : IDisposable
{
    private readonly CloudTestBed bed;

    public PictureCacheTests(LogCapture log) => bed = CloudTestBed.Embedded().Start();

    public void Dispose() => bed.Dispose();

    private string CacheFile(string name) => Path.Combine(bed.Options.PictureCachePath, name);

    /// <summary>
    /// The flag is kept apart from the picture because null is a valid answer; waiting for a
    /// non-null picture would never end in the failure tests.
    /// </summary>
    private (bool answered, Picture? picture) Fetch(string url)
    {
        bool answered = false;
        Picture? picture = null;
        bed.Network.GetImage(url, p => { answered = true; picture = p; });
        bed.RunUntil(() => answered, "the picture of " + url);
        return (answered, picture);
    }

    [Fact]
    public void A_picture_is_downloaded_once_into_the_cache_and_then_served_from_memory()
    {
        string url = bed.Server.StoreFile("images/pic.png", TestPictures.Bmp(16, 12));

        var (_, first) = Fetch(url);

        Assert.Equal((16, 12), (first!.Width, first.Height));
        Assert.True(File.Exists(CacheFile("pic.png")));
        Assert.Equal(url, Assert.Single(bed.Network.images).url);

        Picture? again = null;
        bed.Network.GetImage(url, p => again = p);
        Assert.Same(first, again); // at once, without a frame
    }

    [Fact]
    public void Two_requests_before_the_first_answer_both_download_and_both_are_kept_the_first_winning()
    {
        string url = bed.Server.StoreFile("images/twice.png", TestPictures.Bmp(12, 12));
        var answers = new List<Picture?>();
        bed.Network.GetImage(url, answers.Add);
        // The first request has not been answered, so the memory list is still empty and this one
        // downloads as well. Each answer adds its own entry for the same URL, and later lookups
        // take the first match.
        bed.Network.GetImage(url, answers.Add);
        bed.RunUntil(() => answers.Count == 2, "both answers");

        Assert.All(answers, p => Assert.Equal(12, p!.Width));
        Assert.Equal(2, bed.Network.images.Count);
        Picture? later = null;
        bed.Network.GetImage(url, p => later = p);
        Assert.Same(bed.Network.images[0].picture, later);
    }

    [Fact]
    public void Urls_ending_in_the_same_file_name_in_different_folders_share_one_cached_file()
    {
        string url = bed.Server.StoreFile("images/shared.png", TestPictures.Bmp(10, 10));
        Fetch(url);

        // No object exists at this second URL: only the cached file can answer it.
        var (_, picture) = Fetch(bed.Server.UrlOf("exercises/elbow/shared.png"));

        Assert.Equal(10, picture!.Width);
        // Memory is keyed by the full URL, the disk by file name only, so one file yields two
        // entries.
        Assert.Equal(2, bed.Network.images.Count);
    }

    [Fact]
    public void A_picture_of_eight_by_eight_pixels_counts_as_none()
    {
        string url = bed.Server.StoreFile("images/tiny.png", TestPictures.Bmp(8, 8));
        var (answered, picture) = Fetch(url);
        Assert.True(answered);
        Assert.Null(picture);
        Assert.Empty(bed.Network.images);
    }

    [Fact]
    public void A_failed_download_answers_none_leaves_no_file_and_is_tried_again_later()
    {
        // UrlOf only forms the address; nothing is stored there yet, so the download fails.
        string url = bed.Server.UrlOf("images/later.png");
        var (answered, picture) = Fetch(url);
        Assert.True(answered);
        Assert.Null(picture);
        // A leftover file would be found by name on the next request and hide the picture stored
        // afterwards.
        Assert.False(File.Exists(CacheFile("later.png")));

        string stored = bed.Server.StoreFile("images/later.png", TestPictures.Bmp(9, 9));
        Assert.Equal(9, Fetch(stored).picture!.Width);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_answers_none()
    {
        string url = bed.Server.StoreFile("images/broken.png", "not a picture"u8.ToArray());
        Assert.Null(Fetch(url).picture);
    }

    /// <summary>
    /// The names come out as ".." and as nothing. Joined to the cache path they would point at its
    /// parent folder or at the cache folder itself, so no file may be written for them.
    /// </summary>
    [Theory]
    [InlineData("https://storage.test/o/images%2F..?alt=media")]
    [InlineData("https://storage.test/o/images%2F?alt=media")]
    public void A_url_without_a_usable_file_name_answers_none_and_writes_nothing(string url)
    {
        Assert.Null(Fetch(url).picture);
        // Holds when the cache folder was never created as well as when it exists and is empty.
        Assert.False(Directory.Exists(bed.Options.PictureCachePath) && Directory.EnumerateFileSystemEntries(bed.Options.PictureCachePath).Any());
    }
}
