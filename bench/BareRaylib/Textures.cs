using Raylib_cs;

namespace Huntlands.BareRaylib;

/// <summary>Small textures made in code and uploaded the way the game's window uploads its own: mipmapped, bilinear within the nearest mipmap level, tiling.</summary>
internal static unsafe class Textures
{
    public static Texture2D Speckled(Color a, Color b)
    {
        const int size = 16;
        var pixels = new Color[size * size];
        for (int i = 0; i < pixels.Length; i++)
        {
            uint hash = unchecked((uint)i * 2654435761u);
            pixels[i] = (hash >> 29) < 3 ? b : a;
        }
        return Upload(pixels, size);
    }

    public static Texture2D Solid(Color color)
    {
        var pixels = new Color[4 * 4];
        Array.Fill(pixels, color);
        return Upload(pixels, 4);
    }

    /// <summary>The HUD's map picture: meadow green with a darker checker of woods.</summary>
    public static Texture2D Minimap()
    {
        const int size = 32;
        var pixels = new Color[size * size];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = ((i % size) / 8 + i / size / 8) % 2 == 0 ? new Color(96, 140, 70) : new Color(60, 100, 52);
        return Upload(pixels, size);
    }

    private static Texture2D Upload(Color[] pixels, int size)
    {
        fixed (Color* p = pixels)
            return Upload(p, size, size);
    }

    /// <summary>Uploads <paramref name="width"/> x <paramref name="height"/> 8-bit RGBA pixels as the game's window does.</summary>
    public static Texture2D Upload(void* pixels, int width, int height)
    {
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        // As the game's window does: Raylib has no name for mipmapped bilinear, so the minifying filter
        // (GL_TEXTURE_MIN_FILTER) is set directly.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, 0x2801, (int)TextureFilters.LinearMipNearest);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }
}
