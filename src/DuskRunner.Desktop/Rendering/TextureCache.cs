using System.Runtime.InteropServices;
using DuskRunner.Engine.Rendering;
using Raylib_cs;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Uploads each sprite once, with point filtering so the pixel art stays crisp (interface pictures are smoothed
/// while the frame is drawn smaller than the virtual screen, see <see cref="SmoothInterface"/>). Should a game make many sprites
/// on the fly, textures not drawn for a while are let go once there are more than <see cref="SoftLimit"/>.
/// </summary>
public sealed class TextureCache : IDisposable
{
    public const int SoftLimit = 512;
    private const int IdleFrames = 600;

    private struct Entry
    {
        public Texture2D Texture;
        public SpriteRows Rows;
        public long LastUsed;
    }

    private readonly Dictionary<Sprite, Entry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> idle = new();
    private long frame;
    private bool smoothInterface;

    public int Count => textures.Count;

    /// <summary>
    /// Smooths the interface pictures (about one texel to a virtual pixel) when they are drawn smaller than their
    /// texels, as a scaled-down virtual screen smoothed them; world art, drawn several pixels to a texel, stays crisp.
    /// </summary>
    public bool SmoothInterface
    {
        get => smoothInterface;
        set
        {
            if (value == smoothInterface) return;
            smoothInterface = value;
            foreach (var (sprite, entry) in textures)
                if (IsInterfacePicture(sprite)) Raylib.SetTextureFilter(entry.Texture, FilterFor(sprite));
        }
    }

    private static bool IsInterfacePicture(Sprite sprite) => sprite.PixelsPerUnit < 2f;

    private TextureFilter FilterFor(Sprite sprite) =>
        smoothInterface && IsInterfacePicture(sprite) ? TextureFilter.Bilinear : TextureFilter.Point;

    public Texture2D Get(Sprite sprite) => Get(sprite, out _);

    /// <summary>The sprite's texture, and which of its rows hold anything or are opaque.</summary>
    public Texture2D Get(Sprite sprite, out SpriteRows rows)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(textures, sprite, out bool exists);
        if (!exists)
        {
            entry.Texture = Upload(sprite);
            entry.Rows = SpriteRows.Of(sprite.Pixels, sprite.Width, sprite.Height);
        }
        entry.LastUsed = frame;
        rows = entry.Rows;
        return entry.Texture;
    }

    /// <summary>Ends a drawn frame; now and then lets go of long-unused textures when there are many.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % IdleFrames != 0 || textures.Count <= SoftLimit) return;
        foreach (var (sprite, entry) in textures)
            if (frame - entry.LastUsed > IdleFrames) idle.Add(sprite);
        foreach (var sprite in idle)
        {
            Raylib.UnloadTexture(textures[sprite].Texture);
            textures.Remove(sprite);
        }
        idle.Clear();
    }

    private unsafe Texture2D Upload(Sprite sprite)
    {
        Texture2D texture;
        fixed (byte* pixels = sprite.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, FilterFor(sprite));
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
