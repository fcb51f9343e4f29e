using Huntlands.Engine.Rendering;
using Huntlands.Game.Data;
using static Huntlands.Game.Content.Models.Layouts;

namespace Huntlands.Game.Content.Models;

/// <summary>The look of every animal in the game: the nine hunted kinds and the playable characters.</summary>
public static class Roster
{
    /// <summary>Names of the hunted kinds as players read them; templates and their copies carry these names.</summary>
    public static string KindName(Animaltype kind) => kind switch
    {
        Animaltype.lion => "Lion",
        Animaltype.DOg => "Dog",
        Animaltype.Crocodile => "Crocodile",
        Animaltype.bull => "Bull",
        Animaltype.wolf => "Wolf",
        Animaltype.cheetah => "Cheetah",
        Animaltype.ibex => "Ibex",
        Animaltype.bear => "Bear",
        Animaltype.Deer => "Deer",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an animal kind."),
    };

    /// <summary>The layout of a hunted kind.</summary>
    public static ModelLayout Creature(Animaltype kind) => kind switch
    {
        Animaltype.lion => Cat("Lion", 1.05f, new CatLook(new(200, 154, 86), new(232, 208, 160), new(168, 128, 74))
        {
            Mane = new Color32(118, 70, 34),
        }),
        Animaltype.cheetah => Cat("Cheetah", 0.95f, new CatLook(Color32.White, new(244, 232, 204), new(196, 160, 96))
        {
            Slender = true,
            TearLines = new Color32(30, 24, 20),
        }, Textures.Spotted("Cheetah coat", new(226, 180, 86), new(34, 28, 22), new(244, 232, 204), 81u)),
        Animaltype.DOg => Dog("Dog", 0.62f, new DogLook(new(172, 118, 64), new(240, 232, 216)) { FloppyEars = true, TailUp = true }),
        Animaltype.wolf => Dog("Wolf", 1.05f, new DogLook(new(126, 126, 130), new(206, 204, 198))),
        Animaltype.Deer => Hoofed("Deer", 1f, new HoofLook(new(156, 98, 56), new(234, 220, 196), new(226, 208, 168), Horns.Antlers)),
        Animaltype.ibex => Hoofed("Ibex", 1f, new HoofLook(new(140, 118, 90), new(212, 198, 170), new(112, 94, 72), Horns.Curved)),
        Animaltype.bull => Hoofed("Bull", 1f, new HoofLook(new(92, 58, 38), new(186, 156, 130), new(240, 232, 206), Horns.Bull)),
        Animaltype.bear => Bear("Bear", 1.12f, new(104, 68, 40), new(152, 112, 74)),
        Animaltype.Crocodile => Crocodile("Crocodile", 1f, new(82, 102, 56), new(182, 174, 126),
            Textures.Scales("Crocodile hide", new(82, 102, 56), new(44, 58, 32), new(182, 174, 126), 91u)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an animal kind."),
    };

    /// <summary>How many playable characters there are.</summary>
    public const int CharacterCount = 6;

    /// <summary>Names of the playable characters, by character index.</summary>
    public static readonly string[] CharacterNames = ["Tiger", "Panther", "Arctic Wolf", "Jaguar", "Polar Bear", "Sabretooth"];

    /// <summary>
    /// The layout of a playable character. Character 0 wears the selectable coats: its layout takes its colour
    /// from the shared coat material rather than from vertex colours.
    /// </summary>
    public static ModelLayout Character(int index, Texture defaultCoat) => index switch
    {
        0 => Cat("Tiger", 1.15f, new CatLook(Color32.White, Color32.White, new(236, 226, 210)), defaultCoat),
        1 => Cat("Panther", 1.05f, new CatLook(new(44, 42, 48), new(58, 56, 62), new(34, 32, 36))
        {
            EyeColor = new Color32(214, 196, 60),
        }),
        2 => Dog("Arctic Wolf", 1.3f, new DogLook(new(236, 238, 240), new(250, 250, 250)) { EyeColor = new Color32(90, 150, 200) }),
        3 => Cat("Jaguar", 1.1f, new CatLook(Color32.White, new(244, 232, 204), new(200, 150, 80)),
            Textures.Spotted("Jaguar coat", new(216, 150, 60), new(40, 26, 18), new(244, 232, 204), 83u)),
        4 => Bear("Polar Bear", 1.2f, new(236, 232, 218), new(226, 220, 204)),
        5 => Cat("Sabretooth", 1.25f, new CatLook(new(178, 140, 96), new(226, 206, 170), new(150, 116, 78))
        {
            Fangs = true,
            ShortTail = true,
        }),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {CharacterCount} characters."),
    };
}
