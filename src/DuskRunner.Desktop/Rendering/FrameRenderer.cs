using System.Numerics;
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Window;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using Raylib_cs;
using Camera2D = DuskRunner.Engine.Rendering.Camera2D;

namespace DuskRunner.Desktop.Rendering;

/// <summary>
/// Draws a scene (world, then canvases on top) for the 1920×1080 virtual screen and shows it letterboxed in the
/// window. A window no larger than the virtual screen is drawn into straight, the virtual screen's coordinates
/// scaled onto it; a larger one, and every picture saved, go through the virtual screen's own texture. Needs an
/// open window.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    public const int VirtualWidth = (int)Camera2D.CanvasWidth;
    public const int VirtualHeight = (int)Camera2D.CanvasHeight;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // Made on first use: a window drawn into straight never needs the 8 MB texture.
    private RenderTexture2D? target;
    private readonly ScreenView view = new();
    private readonly WorldRenderer world;
    private readonly CanvasRenderer canvas;

    public FrameRenderer(bool builtInFontOnly = false) : this(FontSet.Load(builtInFontOnly))
    {
    }

    /// <summary>A renderer drawing text with <paramref name="fonts"/> (its own from then on).</summary>
    public FrameRenderer(FontSet fonts)
    {
        Textures = new TextureCache();
        Fonts = fonts;
        Painter = new TextPainter(Fonts);
        world = new WorldRenderer(Textures, view);
        canvas = new CanvasRenderer(Textures, Painter, view);
    }

    private RenderTexture2D Target
    {
        get
        {
            if (target is { } made) return made;
            var loaded = LoadColourTarget(VirtualWidth, VirtualHeight);
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
            target = loaded;
            return loaded;
        }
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
    /// <summary>The world's drawing (its <see cref="WorldRenderer.LeavesOutHidden"/> can be turned off to compare).</summary>
    public WorldRenderer World => world;
    public FontSet Fonts { get; }
    public TextPainter Painter { get; }

    /// <summary>Draws the scene into the virtual screen's texture (for <see cref="Present"/> and <see cref="SaveScreenshot(string)"/>).</summary>
    public void Render(Scene scene)
    {
        Fonts.ApplyRequests();
        view.ToVirtualScreen();
        Textures.SmoothInterface = false;
        Raylib.BeginTextureMode(Target);
        DrawScene(scene);
        Raylib.EndTextureMode();
        Textures.EndFrame();
    }

    /// <summary>Shows the virtual screen drawn by <see cref="Render"/> in the window, scaled to fit and centred on black bars.</summary>
    public void Present(Letterbox box)
    {
        Blit(box);
        Raylib.EndDrawing();
    }

    private void Blit(Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, VirtualWidth, -VirtualHeight);
        var dst = new Rectangle(box.OffsetX, box.OffsetY, VirtualWidth * box.Scale, VirtualHeight * box.Scale);
        Raylib.DrawTexturePro(Target.Texture, src, dst, Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// True when a frame for <paramref name="box"/> is drawn straight into the window: when the virtual screen is
    /// shown no larger than it is, in the window's real pixels.
    /// </summary>
    public static bool DrawsInWindow(Letterbox box)
    {
        int screenWidth = Raylib.GetScreenWidth();
        float pixels = screenWidth > 0 ? Raylib.GetRenderWidth() / (float)screenWidth : 1f;
        return box.Scale * pixels <= 1.0001f;
    }

    /// <summary>Draws the scene and shows it in the window, letterboxed as <paramref name="box"/> says.</summary>
    public void Show(Scene scene, Letterbox box)
    {
        Compose(scene, box, throughVirtualScreen: !DrawsInWindow(box));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Begins the window's frame and draws the scene into it, letterboxed as <paramref name="box"/> says, either
    /// straight or through the virtual screen's texture; the frame is shown by the <c>Raylib.EndDrawing</c> that
    /// must follow (<see cref="Show"/> does both).
    /// </summary>
    public void Compose(Scene scene, Letterbox box, bool throughVirtualScreen)
    {
        if (throughVirtualScreen)
        {
            Render(scene);
            Blit(box);
            return;
        }
        Fonts.ApplyRequests();
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        view.ToWindow(box, screenWidth, screenHeight);
        Textures.SmoothInterface = box.Scale < 0.9999f;
        Raylib.BeginDrawing();
        if (view.HasBars(screenWidth, screenHeight)) Raylib.ClearBackground(Color.Black);
        view.ClipToBox();
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.OffsetX, box.OffsetY, 0f);
        Rlgl.Scalef(box.Scale, box.Scale, 1f);
        DrawScene(scene);
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        Textures.EndFrame();
    }

    private void DrawScene(Scene scene)
    {
        // Colours blend as usual, but the picture stays opaque: plain alpha blending would also blend the alpha
        // channel, leaving half-transparent holes wherever a translucent panel is drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        world.Draw(scene);
        canvas.Draw(scene);
        Raylib.EndBlendMode();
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
        if (target is not { } drawn)
        {
            problem = "nothing was drawn into the virtual screen yet";
            return false;
        }
        problem = "the picture could not be written there";
        var image = Raylib.LoadImageFromTexture(drawn.Texture);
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
        if (target is { } made) Raylib.UnloadRenderTexture(made);
        target = null;
    }
}
