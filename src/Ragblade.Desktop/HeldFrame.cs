using System.Numerics;
using Raylib_cs;

namespace Ragblade.Desktop;

/// <summary>
/// The picture of a game held still behind another window: taken from the first frame drawn while held and
/// shown in the held frames after it, instead of drawing the scenes again, which a software GL pays for in
/// full however still the game stands. A new size of the window takes a new picture.
/// </summary>
internal sealed class HeldFrame : IDisposable
{
    private Texture2D _texture;
    private bool _taken;
    private int _width, _height;

    /// <summary>Whether a picture was taken at this size of the window.</summary>
    public bool Fits(int width, int height) => _taken && width == _width && height == _height;

    /// <summary>Takes what was drawn of the frame so far, before it is presented.</summary>
    public void Take(int width, int height)
    {
        Forget();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        if (image.Width <= 0 || image.Height <= 0) return;
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _taken = _texture.Id != 0;
        (_width, _height) = (width, height);
    }

    public void Draw()
    {
        var source = new Rectangle(0, 0, _texture.Width, _texture.Height);
        Raylib.DrawTexturePro(_texture, source, new Rectangle(0, 0, _width, _height), Vector2.Zero, 0f, Color.White);
    }

    public void Forget()
    {
        if (_taken) Raylib.UnloadTexture(_texture);
        _taken = false;
    }

    public void Dispose() => Forget();
}
