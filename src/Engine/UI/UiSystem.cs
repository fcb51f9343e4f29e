using Huntlands.Engine.Core;

namespace Huntlands.Engine.UI;

/// <summary>The screen-space canvases and the pointer dispatch that clicks their widgets.</summary>
public sealed class UiSystem
{
    internal UiSystem(GameHost host) => Host = host;

    internal GameHost Host { get; }

    /// <summary>Sends this frame's pointer events to the widgets under the pointer.</summary>
    internal void Dispatch()
    {
    }
}
