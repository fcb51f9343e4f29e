using Huntlands.Game.Ads;
using Huntlands.Game.Data;
using Huntlands.Game.Presentation;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The published components the menu screens call. One that is missing stops the operation that needed it, with its
/// name in the log, rather than a bare null reference.
/// </summary>
internal static class Singletons
{
    public static SoundManager Sound => SoundManager.Instence ?? throw Missing(nameof(SoundManager));

    public static AdsManager AdService => AdsManager.Instance ?? throw Missing(nameof(AdsManager));

    public static UIManager Ui => UIManager.Instence ?? throw Missing(nameof(UIManager));

    public static TopPanelScript TopBar => TopPanelScript.Instence ?? throw Missing(nameof(TopPanelScript));

    public static GameManager Catalogue => GameManager.Instence ?? throw Missing(nameof(GameManager));

    public static T Need<T>(T? value, string owner, string field) where T : class =>
        value ?? throw new InvalidOperationException($"{owner}.{field} is not set.");

    private static InvalidOperationException Missing(string name) => new($"There is no live {name}.");
}
