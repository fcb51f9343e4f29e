namespace Huntlands.Engine.Desktop;

/// <summary>
/// The presses and releases that took a key or button from one frame's level to the next, given how many presses
/// were counted between the two: a press and a release that both fell between two frames leave the level where it
/// was, and only the count tells that a click happened.
/// </summary>
internal static class InputEdges
{
    /// <summary>Calls <paramref name="feed"/> with each level in turn (false for a release, true for a press), oldest first.</summary>
    /// <param name="presses">Presses counted since the last frame; a press the level shows counts whether or not it was counted.</param>
    public static void Replay<TFeed>(bool wasDown, bool isDown, int presses, ref TFeed feed) where TFeed : struct, ILevelFeed
    {
        // A button down now whose press went uncounted was still pressed once.
        if (isDown && !wasDown)
            presses = Math.Max(presses, 1);
        // Held in both frames with presses in between: it was let go first, as many times as it went down again.
        if (wasDown && (presses > 0 || !isDown))
            feed.Feed(false);
        int clicks = isDown ? presses - 1 : presses;
        for (int i = 0; i < clicks; i++)
        {
            feed.Feed(true);
            feed.Feed(false);
        }
        if (isDown && presses > 0)
            feed.Feed(true);
    }

    /// <summary>Where a replayed level goes: a key or a mouse button of the host's input.</summary>
    public interface ILevelFeed
    {
        void Feed(bool down);
    }
}
