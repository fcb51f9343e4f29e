using Huntlands.Engine.Core;
using Huntlands.Engine.Timing;
using Huntlands.Game.Data;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Mission;

/// <summary>
/// A creature's kill reporter. Its death closes the first still-open target entry of its kind in the current
/// mission; the kill that closes the last entry completes the mission three seconds later.
/// </summary>
public sealed class AiAnimalControler : Component
{
    private const float CompletionDelaySeconds = 3f;

    /// <summary>The kind this creature counts as.</summary>
    public Animaltype animaltype;

    /// <summary>The creature AI on the same object, if any; the hunt guidance reads whether it still lives.</summary>
    internal CreatureAI? Creature => _creature ??= GetComponent<CreatureAI>();

    private CreatureAI? _creature;

    /// <summary>Whether the creature can still be hunted: it has not died (or it has no creature AI to die).</summary>
    internal bool IsAlive => Creature is not { IsDead: true };

    /// <summary>Every enabled kill reporter of a host, in no particular order.</summary>
    internal static List<AiAnimalControler> All(GameHost host) => host.Services.GetOrAdd(static _ => new Registry());

    private sealed class Registry : List<AiAnimalControler>;

    protected override void OnEnabled() => All(Host).Add(this);

    protected override void OnDisabled() => All(Host).Remove(this);

    /// <summary>Bound to the creature AI's death event, so it runs once, when this creature dies.</summary>
    public void AnimalDead()
    {
        var mission = GamePlay.Instence;
        var catalogue = GameManager.Instence;
        if (mission is null || catalogue is null)
        {
            Host.Log.Warning($"'{Name}' died outside a mission; its kill is not counted.");
            return;
        }
        var list = catalogue.CurrentLevel().animals;
        int n = list.Length;
        GameManager.Animals? closed = null;
        for (int i = 0; i < n; i++)
        {
            var entry = list[i];
            if (entry.iskilled)
                continue;
            Host.Log.Info("kILLED ENEMY111");
            if (entry.type == animaltype)
            {
                closed = entry;
                break;
            }
        }
        if (closed is null)
            return;
        Host.Log.Info("kILLED ENEMY22");
        mission.NoOFAnimals++;
        closed.iskilled = true;
        if (mission.NoOFAnimals >= n)
        {
            // The wait belongs to the mission, not to this corpse: the creature may be gone long before 3 s pass.
            mission.StartRoutine(KillAllEnemy(mission));
            Host.Log.Info("kILLED ENEMY333");
        }
    }

    private static IEnumerator<Wait?> KillAllEnemy(GamePlay mission)
    {
        yield return Wait.Seconds(CompletionDelaySeconds);
        mission.MissionComplete();
        mission.Host.Log.Info("kILLED ENEMY444");
    }
}
