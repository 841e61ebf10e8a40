using System.Collections;
using Microsoft.Extensions.Logging;
using Movra.Common.Scheduling;

namespace MovraConnect;

// Pictures named by storage download URLs, fetched once into a cache folder and loaded from there.
public sealed partial class CloudConnect
{
    /// <summary>Width and height of what a failed picture load yields; a picture of this size counts as none.</summary>
    public const int FAILED_PICTURE_SIZE = 8;

    /// <summary>
    /// A routine for the per-frame scheduler: fetches the picture at <paramref name="url"/> into the cache
    /// unless it is there already, loads it without blocking the frame, and calls <paramref name="callback"/>
    /// once with the picture, or none when it cannot be had.
    /// </summary>
    public IEnumerator DownloadImage(string url, Action<Picture?> callback)
    {
        string fileName = PictureFileName.FromUrl(url ?? "");
        if (!IsPlainFileName(fileName))
        {
            // The name comes from outside; one that could point elsewhere on disk is never used as a path.
            log.LogError("[!] picture not cached: the URL gives no usable file name - " + url);
            callback(null);
            yield break;
        }
        string folder = options.PictureCachePath;
        string localPath = Path.Combine(folder, fileName);

        if (!File.Exists(localPath))
        {
            CloudTask? download = null;
            try
            {
                Directory.CreateDirectory(folder);
                download = storage.GetReferenceFromUrl(url!).GetFileAsync(localPath);
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
                log.LogWarning("[!] picture download not started for " + fileName + " - " + e.Message);
            }
            if (download != null)
            {
                yield return new WaitUntil(() => download.IsCompleted);
                if (!download.IsCompletedSuccessfully)
                    log.LogWarning("[!] picture download failed for " + fileName + " - " + ErrorOf(download));
            }
        }

        var load = Task.Run(() => LoadPicture(localPath));
        yield return new WaitUntil(() => load.IsCompleted);
        var picture = load.IsCompletedSuccessfully ? load.Result : null;
        if (picture is { Width: FAILED_PICTURE_SIZE, Height: FAILED_PICTURE_SIZE }) picture = null;
        callback(picture);
    }

    private static Picture? LoadPicture(string localPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(localPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // a missing file after a failed download
        }
        return Picture.TryDecode(bytes, out var picture) ? picture : null;
    }

    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\0']) < 0 &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
}
