using Microsoft.Xna.Framework.Graphics;
using Movra.Common.Files;
using Movra.Engine.Audio;

namespace Movra.Engine.Assets;

/// <summary>
/// The files shipped beside the executable in its "assets" folder: SVG pictures (rasterized to textures on load),
/// sounds, phrase packs. Names are relative to that folder; a name that leads outside it is refused.
/// </summary>
public sealed class AssetStore : IDisposable
{
    private readonly Dictionary<(string, int, int), Texture2D> textures = new();
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>Assets under <paramref name="root"/>; by default the "assets" folder beside the executable.</summary>
    public AssetStore(string? root = null) =>
        Root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>The full path of an asset; throws <see cref="ArgumentException"/> for names leading outside the folder.</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return FolderPath.Below(Root, name.Replace('\\', '/'))
            ?? throw new ArgumentException($"asset name '{name}' leads outside the assets folder", nameof(name));
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Reads a text asset (UTF-8).</summary>
    public string ReadText(string name) => File.ReadAllText(PathOf(name));

    /// <summary>Opens an asset for reading.</summary>
    public Stream OpenRead(string name) => File.OpenRead(PathOf(name));

    /// <summary>Rasterizes an SVG asset at the given size (see <see cref="SvgRasterizer"/>); cached per name and size.</summary>
    public RasterImage Rasterize(string name, int? width = null, int? height = null) =>
        SvgRasterizer.Rasterize(ReadText(name), width, height);

    /// <summary>An SVG asset as a texture; cached per name and size, released with the store.</summary>
    public Texture2D LoadTexture(GraphicsDevice device, string name, int? width = null, int? height = null)
    {
        var key = (name, width ?? 0, height ?? 0);
        if (textures.TryGetValue(key, out var cached) && !cached.IsDisposed) return cached;
        var image = Rasterize(name, width, height);
        var texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
        texture.SetData(image.Rgba);
        textures[key] = texture;
        return texture;
    }

    /// <summary>A 16-bit PCM WAV asset as a clip; cached per name.</summary>
    public AudioClip LoadClip(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        using var s = OpenRead(name);
        clip = WavReader.Read(s, name);
        clips[name] = clip;
        return clip;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Dispose();
        textures.Clear();
    }
}
