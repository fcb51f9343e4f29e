using Huntlands.Engine.Core;

namespace Huntlands.Engine.UI;

/// <summary>Turns pointer and keyboard input into widget events; without an active one the UI is drawn but does not react.</summary>
public sealed class EventSystem : Component
{
    protected internal override void OnEnabled() => Host.Ui.AddEventSystem(this);

    protected internal override void OnDisabled() => Host.Ui.RemoveEventSystem(this);
}
