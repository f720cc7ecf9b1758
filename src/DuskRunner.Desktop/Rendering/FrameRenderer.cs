using System.Numerics;
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Window;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using Raylib_cs;
using Camera2D = DuskRunner.Engine.Rendering.Camera2D;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Draws a scene into the 1920×1080 virtual screen (world, then canvases on top) and shows that screen
/// letterboxed in the window. Needs an open window.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    public const int VirtualWidth = (int)Camera2D.CanvasWidth;
    public const int VirtualHeight = (int)Camera2D.CanvasHeight;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly RenderTexture2D target;
    private readonly WorldRenderer world;
    private readonly CanvasRenderer canvas;

    public FrameRenderer(bool builtInFontOnly = false) : this(FontSet.Load(builtInFontOnly))
    {
    }

    /// <summary>A renderer drawing text with <paramref name="fonts"/> (its own from then on).</summary>
    public FrameRenderer(FontSet fonts)
    {
        target = LoadColourTarget(VirtualWidth, VirtualHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Textures = new TextureCache();
        Fonts = fonts;
        Painter = new TextPainter(Fonts);
        world = new WorldRenderer(Textures);
        canvas = new CanvasRenderer(Textures, Painter);
    }

    /// <summary>
    /// The virtual screen: a colour texture to draw into, without the depth buffer Raylib's render textures carry
    /// (a flat game never tests depth, and a 1920×1080 depth buffer is 8 MB the graphics driver would keep and clear
    /// every frame). Raylib's own render texture when the driver refuses a framebuffer with colour only.
    /// </summary>
    private static unsafe RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(framebuffer);
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Format = format, Mipmaps = 1 };
        Rlgl.FramebufferAttach(framebuffer, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = texture.Id != 0 && Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D { Id = framebuffer, Texture = texture };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }

    public TextureCache Textures { get; }
    public FontSet Fonts { get; }
    public TextPainter Painter { get; }

    /// <summary>Draws the scene into the virtual screen.</summary>
    public void Render(Scene scene)
    {
        Fonts.ApplyRequests();
        Raylib.BeginTextureMode(target);
        // Colours blend as usual, but the picture stays opaque: plain alpha blending would also blend the alpha
        // channel, leaving half-transparent holes wherever a translucent panel is drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        world.Draw(scene);
        canvas.Draw(scene);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Textures.EndFrame();
    }

    /// <summary>Shows the virtual screen in the window, scaled to fit and centred on black bars.</summary>
    public void Present(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
        var dst = new Rectangle(box.OffsetX, box.OffsetY, VirtualWidth * box.Scale, VirtualHeight * box.Scale);
        Raylib.DrawTexturePro(target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Saves the virtual screen as a PNG; false when it could not be written.</summary>
    public bool SaveScreenshot(string path) => SaveScreenshot(path, out _);

    /// <summary>Saves the virtual screen as a PNG; false, with the reason in <paramref name="problem"/>, when it could not be written.</summary>
    public bool SaveScreenshot(string path, out string problem)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
        problem = "the picture could not be written there";
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        Fonts.Dispose();
        Textures.Dispose();
        Raylib.UnloadRenderTexture(target);
    }
}
