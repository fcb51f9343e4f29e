using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.Terrain;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;
using Huntlands.Game.Data;

namespace Huntlands.Game.Content;

/// <summary>
/// The game's made-in-code assets for one host: textures, shared meshes and materials, sounds and sprites. Each is
/// built the first time it is asked for and then shared by every scene the host loads, as an asset store would.
/// </summary>
public sealed class GameAssets
{
    private readonly ModelAssets?[] _creatures = new ModelAssets?[9];
    private readonly ModelAssets?[] _characters = new ModelAssets?[Roster.CharacterCount];
    private readonly Sprite?[] _portraits = new Sprite?[Roster.CharacterCount * 2];
    private Sprite?[]? _coatPortraits;
    private TerrainData? _terrain;
    private Texture[]? _coats;
    private Material? _tigerMaterial;
    private Mesh? _pine, _broadleaf, _boulder, _slab, _water;
    private Material? _pineMaterial, _broadleafMaterial, _boulderMaterial, _slabMaterial, _waterMaterial;
    private AudioClip? _music, _click, _bite, _roar, _footstep;
    private Sprite? _disc, _ring, _coin, _heart, _pause;
    private readonly Dictionary<(int, int, float), Sprite> _rounded = [];

    private GameAssets()
    {
    }

    public static GameAssets For(GameHost host) => host.Services.GetOrAdd(static _ => new GameAssets());

    public Texture Grass { get; } = Textures.Grass();
    public Texture Dirt { get; } = Textures.Dirt();
    public Texture Rock { get; } = Textures.Rock();
    public Texture Sand { get; } = Textures.Sand();
    public Texture Water { get; } = Textures.Water();

    public TerrainData Terrain => _terrain ??= MissionTerrain.BuildData(Grass, Dirt, Rock, Sand);

    /// <summary>The selectable coats of character 0, in stored-index order.</summary>
    public Texture[] Coats => _coats ??= Textures.Coats();

    /// <summary>The one material every model of character 0 draws with; choosing a coat swaps its texture.</summary>
    public Material TigerMaterial => _tigerMaterial ??= new Material("Tiger coat", Coats[0]);

    public ModelAssets Creature(Animaltype kind) =>
        _creatures[(int)kind] ??= new ModelAssets(Roster.Creature(kind));

    public ModelAssets Character(int index)
    {
        if ((uint)index >= (uint)_characters.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_characters.Length} characters.");
        return _characters[index] ??= new ModelAssets(Roster.Character(index, Coats[0]), index == 0 ? TigerMaterial : null);
    }

    /// <summary>The character's button image, plain or highlighted.</summary>
    public Sprite Portrait(int index, bool selected) =>
        _portraits[index * 2 + (selected ? 1 : 0)] ??= Sprites.Portrait(Character(index), selected);

    /// <summary>Character 0 wearing coat <paramref name="coat"/>, plain or highlighted: the coat buttons' swatches.</summary>
    public Sprite CoatPortrait(int coat, bool selected)
    {
        var portraits = _coatPortraits ??= new Sprite?[Coats.Length * 2];
        return portraits[coat * 2 + (selected ? 1 : 0)] ??= Sprites.Portrait(Character(0), selected, coat: Coats[coat]);
    }

    public Mesh Mesh(PropKind kind) => kind switch
    {
        PropKind.Pine => _pine ??= Scenery.PineMesh(),
        PropKind.Broadleaf => _broadleaf ??= Scenery.BroadleafMesh(),
        PropKind.Boulder => _boulder ??= Scenery.RockMesh("Boulder", 301u, new(1f, 0.8f, 1f)),
        _ => _slab ??= Scenery.RockMesh("Slab", 302u, new(1.3f, 0.55f, 0.9f)),
    };

    public Material Material(PropKind kind) => kind switch
    {
        PropKind.Pine => _pineMaterial ??= new Material("Pine"),
        PropKind.Broadleaf => _broadleafMaterial ??= new Material("Broadleaf"),
        PropKind.Boulder => _boulderMaterial ??= new Material("Boulder"),
        _ => _slabMaterial ??= new Material("Slab"),
    };

    public Mesh WaterMesh => _water ??= Engine.Rendering.Mesh.Plane(260f, 260f, 1, 1, "Lake");

    public Material WaterMaterial => _waterMaterial ??= new Material("Lake", Water) { TextureScale = new(24f, 24f) };

    public AudioClip Music => _music ??= Sounds.MissionMusic();
    public AudioClip Click => _click ??= Sounds.ButtonClick();
    public AudioClip Bite => _bite ??= Sounds.Bite();
    public AudioClip Roar => _roar ??= Sounds.Roar();
    public AudioClip Footstep => _footstep ??= Sounds.Footstep();

    public Sprite Disc => _disc ??= Sprites.Disc();
    public Sprite Ring => _ring ??= Sprites.Disc(96, 6f);
    public Sprite Coin => _coin ??= Sprites.Coin();
    public Sprite Heart => _heart ??= Sprites.Heart();
    public Sprite PauseIcon => _pause ??= Sprites.PauseIcon();

    /// <summary>A rounded plate of one size, shared by every panel and button drawn from it.</summary>
    public Sprite Rounded(int width, int height, float radius)
    {
        if (!_rounded.TryGetValue((width, height, radius), out var sprite))
        {
            sprite = Sprites.RoundedBox(width, height, radius);
            _rounded[(width, height, radius)] = sprite;
        }
        return sprite;
    }
}
