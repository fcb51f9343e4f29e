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
/// What comes out the same for every host (textures, portraits, sprites, the props' meshes, sounds) is built once
/// per process in <see cref="ProcessAssets"/>; what a host may change (materials, models, the terrain) is its own.
/// </summary>
public sealed class GameAssets
{
    private readonly ModelAssets?[] _creatures = new ModelAssets?[9];
    private readonly ModelAssets?[] _characters = new ModelAssets?[Roster.CharacterCount];
    private TerrainData? _terrain;
    private Material? _tigerMaterial;
    private Material? _pineMaterial, _broadleafMaterial, _boulderMaterial, _slabMaterial, _waterMaterial;

    private GameAssets()
    {
    }

    public static GameAssets For(GameHost host) => host.Services.GetOrAdd(static _ => new GameAssets());

    public Texture Grass => ProcessAssets.Grass;
    public Texture Dirt => ProcessAssets.Dirt;
    public Texture Rock => ProcessAssets.Rock;
    public Texture Sand => ProcessAssets.Sand;
    public Texture Water => ProcessAssets.Water;

    public TerrainData Terrain => _terrain ??= MissionTerrain.BuildData(Grass, Dirt, Rock, Sand);

    /// <summary>The selectable coats of character 0, in stored-index order.</summary>
    public Texture[] Coats => ProcessAssets.Coats;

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
    public Sprite Portrait(int index, bool selected) => ProcessAssets.Portrait(index, selected);

    /// <summary>Character 0 wearing coat <paramref name="coat"/>, plain or highlighted: the coat buttons' swatches.</summary>
    public Sprite CoatPortrait(int coat, bool selected) => ProcessAssets.CoatPortrait(coat, selected);

    public Mesh Mesh(PropKind kind) => ProcessAssets.Mesh(kind);

    public Material Material(PropKind kind) => kind switch
    {
        PropKind.Pine => _pineMaterial ??= new Material("Pine"),
        PropKind.Broadleaf => _broadleafMaterial ??= new Material("Broadleaf"),
        PropKind.Boulder => _boulderMaterial ??= new Material("Boulder"),
        _ => _slabMaterial ??= new Material("Slab"),
    };

    public Mesh WaterMesh => ProcessAssets.WaterMesh;

    public Material WaterMaterial => _waterMaterial ??= new Material("Lake", Water) { TextureScale = new(24f, 24f) };

    public AudioClip Music => ProcessAssets.Music;
    public AudioClip ThreatMusic => ProcessAssets.ThreatMusic;
    public AudioClip Click => ProcessAssets.Click;
    public AudioClip Bite => ProcessAssets.Bite;
    public AudioClip Roar => ProcessAssets.Roar;
    public AudioClip Footstep => ProcessAssets.Footstep;

    public Sprite Disc => ProcessAssets.Disc;
    public Sprite Ring => ProcessAssets.Ring;
    public Sprite Coin => ProcessAssets.Coin;
    public Sprite Heart => ProcessAssets.Heart;
    public Sprite PauseIcon => ProcessAssets.PauseIcon;

    /// <summary>A rounded plate of one size, shared by every panel and button drawn from it.</summary>
    public Sprite Rounded(int width, int height, float radius) => ProcessAssets.Rounded(width, height, radius);
}
