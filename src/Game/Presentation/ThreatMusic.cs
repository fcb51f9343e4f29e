using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Presentation;

/// <summary>
/// Turns the mission's music tense while a predator hunts the hunter or prowls near, and calm again once it has
/// been gone (or dead) for a few seconds. Looks a few times a second, not every frame, and allocates nothing.
/// </summary>
public sealed class ThreatMusic : Component
{
    public AudioSource? Source;
    public AudioClip? Calm;
    public AudioClip? Tense;

    /// <summary>How near, in metres, a predator counts as closing in even before it gives chase.</summary>
    public float Radius = 25f;

    /// <summary>Seconds of game time between looks.</summary>
    public float CheckSeconds = 0.25f;

    /// <summary>Seconds with no predator near before the calm music comes back, so a prowler at the edge does not flip it.</summary>
    public float CalmSeconds = 3f;

    private float _checkTimer;
    private float _quietFor;

    public bool IsTense { get; private set; }

    protected override void OnFrame()
    {
        _checkTimer -= Host.Time.DeltaTime;
        if (_checkTimer > 0f)
            return;
        float elapsed = CheckSeconds - _checkTimer;
        _checkTimer = CheckSeconds;
        if (CreatureAI.PredatorClosingIn(Host, Radius))
        {
            _quietFor = 0f;
            if (!IsTense)
                Switch(tense: true);
            return;
        }
        _quietFor += elapsed;
        if (IsTense && _quietFor >= CalmSeconds)
            Switch(tense: false);
    }

    private void Switch(bool tense)
    {
        IsTense = tense;
        if (Source is null || (tense ? Tense : Calm) is not { } clip)
            return;
        Source.Clip = clip;
        Source.Play();
        Host.Log.Info(tense ? "Music: a predator is closing in." : "Music: calm again.");
    }
}
