using Timberstead.Engine.Content;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.UI;

/// <summary>A small picture drawn in code: RGBA8 pixels, straight alpha, row 0 at the top (as images are stored).</summary>
public sealed class Sprite
{
    /// <summary>A transparent sprite of the size.</summary>
    public Sprite(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The sprite's resource path or name.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Four bytes (R, G, B, A) per pixel, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Grows whenever the pixels are painted, so a window can upload the picture again.</summary>
    public int Version { get; private set; }

    /// <summary>Paints a new sprite of a size.</summary>
    public static Sprite Paint(string name, int width, int height, Action<SpritePainter> paint)
    {
        var sprite = new Sprite(name, width, height);
        paint(new SpritePainter(sprite));
        return sprite;
    }

    /// <summary>The pixel at column x and row y of the pixel array.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Registers the sprite under a resource path ("Canvas/levelCompleted") and returns it.</summary>
    public Sprite Register(string path)
    {
        Resources.Register(path, this);
        return this;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} {Width}x{Height}";

    internal void MarkPainted() => Version++;
}
