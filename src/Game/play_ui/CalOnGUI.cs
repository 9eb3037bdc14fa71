using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// Turns positions and sizes given for a 2048 × 1536 design screen into pixel rectangles for the current
/// screen. The size is read on every call, so a resized window takes effect at once.
/// </summary>
public class CalOnGUI : Component
{
    private const float ReferenceWidth = 2048f;
    private const float ReferenceHeight = 1536f;

    public Vector2 GlobalFactor;

    public Vector2 SetFactor() => new(GameScreen.width * (1f / ReferenceWidth), GameScreen.height / ReferenceHeight);

    public Vector2 SetFactor(float _screenX, float _screenY) => new(_screenX / ReferenceWidth, _screenY / ReferenceHeight);

    public Vector2 GetFactor()
    {
        GlobalFactor = SetFactor();
        return GlobalFactor;
    }

    /// <summary>A square of side fx·size centred on (fx·x, fx·y).</summary>
    public Rect SetGUI(float _x, float _y, float _size)
    {
        var f = SetFactor();
        float s = f.X * _size;
        return new Rect(f.X * _x - s / 2, f.X * _y - s / 2, s, s);
    }

    /// <summary>A square scaled by the height factor.</summary>
    public Rect SetGUI(float _x, float _y, float _size, bool useY)
    {
        var f = SetFactor();
        float s = f.Y * _size;
        return new Rect(f.Y * _x - s / 2, f.Y * _y - s / 2, s, s);
    }

    /// <summary>A box centred on (fx·x, fy·y) whose sizes both follow the width factor.</summary>
    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY)
    {
        var f = SetFactor();
        return new Rect(f.X * _x - f.X * _sizeX / 2, f.Y * _y - f.X * _sizeY / 2, f.X * _sizeX, f.X * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, bool nonCenter)
    {
        var f = SetFactor();
        return new Rect(f.X * _x, f.Y * _y - f.X * _sizeY / 2, f.X * _sizeX, f.X * _sizeY);
    }

    /// <summary>As the four-size <c>SetGUI</c>, with (x, y) giving the left edge and the vertical centre.</summary>
    public Rect SetGUI_Left(float _x, float _y, float _sizeX, float _sizeY)
    {
        var f = SetFactor();
        return new Rect(f.X * _x, f.Y * _y - f.X * _sizeY / 2, f.X * _sizeX, f.X * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, bool nonCenter, bool extra)
    {
        var f = SetFactor();
        return new Rect(f.X * _x - f.X * _sizeX / 2, f.Y * _y - f.Y * _sizeY / 2, f.Y * _sizeX, f.Y * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, bool nonCenter, bool extra, bool Center)
    {
        var f = SetFactor();
        return new Rect(f.X * _x - f.X * _sizeX / 2, f.X * _y - f.X * _sizeY / 2, f.X * _sizeX, f.X * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, float _screenX, float _screenY)
    {
        var g = SetFactor(_screenX, _screenY);
        return new Rect(g.X * _x - g.X * _sizeX / 2, g.Y * _y - g.Y * _sizeY / 2, g.X * _sizeX, g.X * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, float _screenX, float _screenY, bool nonCenter)
    {
        var g = SetFactor(_screenX, _screenY);
        return new Rect(g.Y * _x, g.Y * _y, g.Y * _sizeX, g.Y * _sizeY);
    }

    public Rect SetGUI(float _x, float _y, float _sizeX, float _sizeY, float _screenX, float _screenY, bool nonCenter, bool center)
    {
        var g = SetFactor(_screenX, _screenY);
        return new Rect(g.X * _x, g.X * _y - g.X * _sizeY / 2, g.X * _sizeX, g.X * _sizeY);
    }
}
