using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

/// <summary>
/// The last picture of a paused game, kept as one texture: it is drawn fully once when the pause begins (or when
/// the window changes size during it) and then only copied to the window, so a paused game costs next to nothing
/// while its window still shows what it showed.
/// </summary>
internal sealed class FrozenFrame : IDisposable
{
    Texture2D picture;
    (int Width, int Height) size;

    public bool Holds(int windowWidth, int windowHeight) => picture.Id != 0 && size == (windowWidth, windowHeight);

    /// <summary>Keeps what has been drawn into the back buffer so far. Call between BeginDrawing and EndDrawing.</summary>
    public void Capture(int windowWidth, int windowHeight)
    {
        Release();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            picture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        }
        finally { Raylib.UnloadImage(image); }
        size = (windowWidth, windowHeight);
    }

    /// <summary>Copies the kept picture over the whole window (a high-density screen may have read it larger).</summary>
    public void Draw(int windowWidth, int windowHeight)
    {
        if (picture.Id == 0) return;
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
    }

    public void Release()
    {
        if (picture.Id != 0) Raylib.UnloadTexture(picture);
        picture = default;
    }

    public void Dispose() => Release();
}
