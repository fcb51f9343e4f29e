using Huntlands.Engine.Core;

namespace Huntlands.Game.Frontend;

/// <summary>Cross-promotion: each button opens the link it carries.</summary>
public sealed class OtherGameAD : Component
{
    public void OtherGameADOnClick(string url) => Host.App.OpenUrl(url);
}
