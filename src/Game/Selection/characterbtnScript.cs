using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Selection;

/// <summary>The marks on a coat button: a lock that coat buttons never show, and the highlight of the chosen coat.</summary>
public sealed class characterbtnScript : Component
{
    public SceneObject? LockImage;
    public Image? SelectedImage;
}
