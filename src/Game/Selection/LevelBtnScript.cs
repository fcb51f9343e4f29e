using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Selection;

/// <summary>The parts of a mission button: the highlight of the chosen mission, the lock of a locked one and its number.</summary>
public sealed class LevelBtnScript : Component
{
    public SceneObject? SelectedImage;
    public SceneObject? LockImage;
    public Label? levelNum;
}
