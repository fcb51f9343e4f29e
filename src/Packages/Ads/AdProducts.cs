using Huntlands.Engine.Core;

namespace Huntlands.Packages.Ads;

/// <summary>The invented products the simulated networks advertise.</summary>
internal static class AdProducts
{
    private static readonly (string Name, string Tagline)[] Catalogue =
    [
        ("Pinecrest Trail Boots", "Grip for every slope."),
        ("Moonberry Fizz", "The sparkling berry soda."),
        ("Kettle & Kite Tea", "Loose leaf, never bitter."),
        ("Brightpaw Dog Biscuits", "Treats worth a howl."),
        ("Glowtide Lanterns", "Camp light that lasts all night."),
        ("Oakhollow Maple Syrup", "Tapped slow, poured thick."),
        ("Snowfinch Down Jackets", "Warm at minus thirty."),
        ("Riverstone Fishing Co.", "Cast further, catch more."),
    ];

    /// <summary>Index of a product, drawn from the game's one random source so a seed replays the same ads.</summary>
    public static int Draw(GameRandom random) => random.Range(0, Catalogue.Length);

    public static string Name(int index) => Catalogue[index].Name;

    public static string Tagline(int index) => Catalogue[index].Tagline;
}
