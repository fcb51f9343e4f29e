using Huntlands.Engine.Rendering;

namespace Huntlands.Engine.UI;

/// <summary>What a UI image shows: part of a texture, or a plain coloured rectangle when the texture is null.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture, RectF source)
    {
        Name = name;
        Texture = texture;
        Source = source;
    }

    public string Name { get; }

    /// <summary>Null draws the image's colour as a plain rectangle.</summary>
    public Texture? Texture { get; }

    /// <summary>The part of the texture to draw, in texture pixels from its top-left corner.</summary>
    public RectF Source { get; }

    /// <summary>A sprite that shows a whole texture.</summary>
    public static Sprite FromTexture(Texture texture) =>
        new(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height));

    public override string ToString() => Name;
}
