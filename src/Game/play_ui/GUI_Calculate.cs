using System.Numerics;
using Platform;

namespace Game;

/// <summary>Pixel rectangles and font sizes from a 2048 × 1024 design screen, read from the current screen on every call.</summary>
public static class GUI_Calculate
{
    private const float ReferenceWidth = 2048f;
    private const float ReferenceHeight = 1024f;

    public static Vector2 Factor() => new(GameScreen.width / ReferenceWidth, GameScreen.height / ReferenceHeight);

    public static Rect RectWithScreen_Width(Vector2 _position, Vector2 _size)
    {
        var f = Factor();
        return new Rect(f.X * _position.X - f.X * _size.X / 2, f.X * _position.Y - f.X * _size.Y / 2, f.X * _size.X, f.X * _size.Y);
    }

    public static Rect RectWithScreen_Height(Vector2 _position, Vector2 _size)
    {
        var f = Factor();
        return new Rect(f.Y * _position.X - f.Y * _size.X / 2, f.Y * _position.Y - f.Y * _size.Y / 2, f.Y * _size.X, f.Y * _size.Y);
    }

    public static Rect RectWithScrren_WidthAndHeight_SizeMix(Vector2 _position, Vector2 _size)
    {
        var f = Factor();
        return new Rect(f.X * _position.X - f.X * _size.X / 2, f.Y * _position.Y - f.Y * _size.Y / 2, f.X * _size.X, f.Y * _size.Y);
    }

    public static Rect RectWithScrren_WidthAndHeight_SizeWidth(Vector2 _position, Vector2 _size)
    {
        var f = Factor();
        return new Rect(f.X * _position.X - f.X * _size.X / 2, f.Y * _position.Y - f.Y * _size.Y / 2, f.X * _size.X, f.X * _size.Y);
    }

    /// <summary>Centred with the width factor, sized with the height factor: exactly centred only when both agree.</summary>
    public static Rect RectWithScrren_WidthAndHeight_Sizeheight(Vector2 _position, Vector2 _size)
    {
        var f = Factor();
        return new Rect(f.X * _position.X - f.X * _size.X / 2, f.Y * _position.Y - f.Y * _size.Y / 2, f.Y * _size.X, f.Y * _size.Y);
    }

    /// <summary>The whole part of fx × 10, times <paramref name="_fontSize"/>, at least 1.</summary>
    public static int FontSize(int _fontSize)
    {
        int k = (int)(Factor().X * 10);
        int size = k * _fontSize;
        return size < 1 ? 1 : size;
    }
}
