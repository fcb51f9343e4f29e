using System.Numerics;

namespace Huntlands.Engine.Rendering;

/// <summary>How a surface looks: a main texture and a colour; every renderer that shares it shows its changes.</summary>
public sealed class Material
{
    private Texture? _mainTexture;
    private Color32 _color;
    private Vector2 _textureScale = Vector2.One;

    public Material(string name, Texture? mainTexture = null, Color32? color = null)
    {
        Name = name;
        _mainTexture = mainTexture;
        _color = color ?? Color32.White;
    }

    /// <summary>A separate material that starts as a copy of <paramref name="source"/>.</summary>
    public Material(Material source, string? name = null)
        : this(name ?? source.Name, source.MainTexture, source.Color)
    {
        _textureScale = source._textureScale;
    }

    public string Name { get; set; }

    /// <summary>Null draws the colour alone.</summary>
    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            if (ReferenceEquals(_mainTexture, value))
                return;
            _mainTexture = value;
            Version++;
        }
    }

    /// <summary>Multiplied into the texture and the vertex colours.</summary>
    public Color32 Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            Version++;
        }
    }

    /// <summary>How many times the texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 TextureScale
    {
        get => _textureScale;
        set
        {
            if (_textureScale == value)
                return;
            _textureScale = value;
            Version++;
        }
    }

    /// <summary>Goes up whenever a property changes.</summary>
    public int Version { get; private set; }

    public override string ToString() => Name;
}
