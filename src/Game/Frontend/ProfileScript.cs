using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;

namespace Huntlands.Game.Frontend;

/// <summary>
/// The privacy policy screen: asked until accepted, and readable again from the settings afterwards, when it can
/// simply be closed.
/// </summary>
public sealed class ProfileScript : Component
{
    /// <summary>Shown until the policy has been accepted.</summary>
    public SceneObject? AcceptBtn;

    /// <summary>Shown once the policy has been accepted.</summary>
    public SceneObject? CloseBtn;

    /// <summary>The line under the policy: how to agree, or that the player already has.</summary>
    public Label? ConsentText;

    public const string AskText = "Press ACCEPT to agree to this policy and start playing.";
    public const string AcceptedText = "You have accepted this policy.";

    protected override void OnEnabled()
    {
        bool accepted = GlobalValue.Privacypoilcy == 1;
        AcceptBtn?.SetActive(!accepted);
        CloseBtn?.SetActive(accepted);
        if (ConsentText is not null)
            ConsentText.Text = accepted ? AcceptedText : AskText;
    }

    public void AcceptPrivacy()
    {
        GlobalValue.Privacypoilcy = 1;
        Destroy();
    }

    /// <summary>Closes the policy screen; the settings' Privacy policy button shows it again.</summary>
    public void Destroy() => SceneObject.SetActive(false);
}
