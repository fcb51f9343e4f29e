using System.Collections.Concurrent;
using Huntlands.Engine.Audio;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Content.Models;

namespace Huntlands.Game.Content;

/// <summary>
/// The made-in-code assets that come out the same for every host: textures, portraits and other sprites, the props'
/// meshes and the sounds. Each is built once per process, the first time any host asks, and then only read, so hosts
/// side by side (tests on several threads) share them. Nothing may change one after it is built: what a host
/// changes (a coat swapped on a material, a terrain's heights) stays in <see cref="GameAssets"/>.
/// </summary>
internal static class ProcessAssets
{
    private static readonly Lazy<Texture> LazyGrass = new(() => Textures.Grass());
    private static readonly Lazy<Texture> LazyDirt = new(() => Textures.Dirt());
    private static readonly Lazy<Texture> LazyRock = new(() => Textures.Rock());
    private static readonly Lazy<Texture> LazySand = new(() => Textures.Sand());
    private static readonly Lazy<Texture> LazyWater = new(() => Textures.Water());
    private static readonly Lazy<Texture[]> LazyCoats = new(() => Textures.Coats());

    // Models measured for the portraits alone; the hosts draw with models of their own, on their own materials.
    private static readonly Lazy<ModelAssets>[] PortraitModels = Enumerable.Range(0, Roster.CharacterCount)
        .Select(i => new Lazy<ModelAssets>(() => new ModelAssets(Roster.Character(i, Coats[0])))).ToArray();

    private static readonly Lazy<Sprite>[] Portraits = Enumerable.Range(0, Roster.CharacterCount * 2)
        .Select(i => new Lazy<Sprite>(() => Sprites.Portrait(PortraitModels[i / 2].Value, selected: i % 2 == 1))).ToArray();

    private static readonly Lazy<Lazy<Sprite>[]> CoatPortraits = new(() => Enumerable.Range(0, Coats.Length * 2)
        .Select(i => new Lazy<Sprite>(() => Sprites.Portrait(PortraitModels[0].Value, selected: i % 2 == 1, coat: Coats[i / 2]))).ToArray());

    private static readonly Lazy<Mesh> LazyPine = new(() => Scenery.PineMesh());
    private static readonly Lazy<Mesh> LazyBroadleaf = new(() => Scenery.BroadleafMesh());
    private static readonly Lazy<Mesh> LazyBoulder = new(() => Scenery.RockMesh("Boulder", 301u, new(1f, 0.8f, 1f)));
    private static readonly Lazy<Mesh> LazySlab = new(() => Scenery.RockMesh("Slab", 302u, new(1.3f, 0.55f, 0.9f)));
    private static readonly Lazy<Mesh> LazyWaterMesh = new(() => Engine.Rendering.Mesh.Plane(260f, 260f, 1, 1, "Lake"));

    private static readonly Lazy<AudioClip> LazyMusic = new(() => Sounds.MissionMusic());
    private static readonly Lazy<AudioClip> LazyThreatMusic = new(() => Sounds.MissionThreatMusic());
    private static readonly Lazy<AudioClip> LazyClick = new(() => Sounds.ButtonClick());
    private static readonly Lazy<AudioClip> LazyBite = new(() => Sounds.Bite());
    private static readonly Lazy<AudioClip> LazyRoar = new(() => Sounds.Roar());
    private static readonly Lazy<AudioClip> LazyFootstep = new(() => Sounds.Footstep());

    private static readonly Lazy<Sprite> LazyDisc = new(() => Sprites.Disc());
    private static readonly Lazy<Sprite> LazyRing = new(() => Sprites.Disc(96, 6f));
    private static readonly Lazy<Sprite> LazyCoin = new(() => Sprites.Coin());
    private static readonly Lazy<Sprite> LazyHeart = new(() => Sprites.Heart());
    private static readonly Lazy<Sprite> LazyPause = new(() => Sprites.PauseIcon());
    private static readonly ConcurrentDictionary<(int Width, int Height, float Radius), Lazy<Sprite>> RoundedBoxes = new();

    public static Texture Grass => LazyGrass.Value;
    public static Texture Dirt => LazyDirt.Value;
    public static Texture Rock => LazyRock.Value;
    public static Texture Sand => LazySand.Value;
    public static Texture Water => LazyWater.Value;

    /// <summary>The selectable coats of character 0, in stored-index order.</summary>
    public static Texture[] Coats => LazyCoats.Value;

    /// <summary>The character's button image, plain or highlighted.</summary>
    public static Sprite Portrait(int index, bool selected)
    {
        if ((uint)index >= Roster.CharacterCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Roster.CharacterCount} characters.");
        return Portraits[index * 2 + (selected ? 1 : 0)].Value;
    }

    /// <summary>Character 0 wearing coat <paramref name="coat"/>, plain or highlighted.</summary>
    public static Sprite CoatPortrait(int coat, bool selected) => CoatPortraits.Value[coat * 2 + (selected ? 1 : 0)].Value;

    public static Mesh Mesh(PropKind kind) => kind switch
    {
        PropKind.Pine => LazyPine.Value,
        PropKind.Broadleaf => LazyBroadleaf.Value,
        PropKind.Boulder => LazyBoulder.Value,
        _ => LazySlab.Value,
    };

    public static Mesh WaterMesh => LazyWaterMesh.Value;

    public static AudioClip Music => LazyMusic.Value;
    public static AudioClip ThreatMusic => LazyThreatMusic.Value;
    public static AudioClip Click => LazyClick.Value;
    public static AudioClip Bite => LazyBite.Value;
    public static AudioClip Roar => LazyRoar.Value;
    public static AudioClip Footstep => LazyFootstep.Value;

    public static Sprite Disc => LazyDisc.Value;
    public static Sprite Ring => LazyRing.Value;
    public static Sprite Coin => LazyCoin.Value;
    public static Sprite Heart => LazyHeart.Value;
    public static Sprite PauseIcon => LazyPause.Value;

    /// <summary>A rounded plate of one size, shared by every panel and button drawn from it.</summary>
    public static Sprite Rounded(int width, int height, float radius) =>
        RoundedBoxes.GetOrAdd((width, height, radius), static key => new Lazy<Sprite>(() => Sprites.RoundedBox(key.Width, key.Height, key.Radius))).Value;
}
