using Huntlands.Engine.Core;
using Huntlands.Game.Data;

namespace Huntlands.Game.Frontend;

/// <summary>The privacy policy screen: accepting stores the consent and removes the screen for this menu scene.</summary>
public sealed class ProfileScript : Component
{
    public void AcceptPrivacy()
    {
        GlobalValue.Privacypoilcy = 1;
        Destroy();
    }

    /// <summary>Removes the policy screen; it comes back only with the next menu scene.</summary>
    public void Destroy() => Host.Destroy(SceneObject);
}
