using Huntlands.Engine.Core;
using Huntlands.Game.Data;
using Huntlands.Packages.Minimap;

namespace Huntlands.Game.Mission;

/// <summary>
/// Decides, once, when its creature is made, whether the creature's minimap marker shows: only kinds the current
/// mission asks for are marked, whether or not their entries are closed yet.
/// </summary>
public sealed class MinimapMarkerRule : Component
{
    protected override void OnCreated()
    {
        var marker = GetComponent<MinimapMarker>();
        var catalogue = GameManager.Instence;
        // Without a marker there is nothing to decide; without a catalogue there is no mission to decide by.
        if (marker is null || catalogue is null)
            return;
        var reporter = GetComponent<AiAnimalControler>();
        if (reporter is null)
        {
            Host.Log.Warning($"'{Name}' has a minimap marker but no kill reporter; it is left off the minimap.");
            marker.ImageEnabled = false;
            return;
        }
        var list = catalogue.CurrentLevel().animals;
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i].type == reporter.animaltype)
            {
                marker.ImageEnabled = true;
                marker.Sprite = marker.MarkerSprite;
                return;
            }
            marker.ImageEnabled = false;
        }
    }
}
