using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Mission;

/// <summary>
/// The touch-control canvas's own button handlers. The animal controller reads its on-screen controls itself, so
/// these are left empty; the buttons stay bound to them for the screens that want to hook in later.
/// </summary>
public sealed class UIhandler : Component
{
    public Slider? healthSlider;
    public Label? txtHealth;
    public SceneObject? miniMap;

    public void Sprint(bool isrung) { }

    public void attack(bool isrung) { }

    public void Jump(bool isrung) { }

    public void pointerup(bool isrung) { }
}
