using Huntlands.Engine.Audio;
using Huntlands.Engine.Core;
using Huntlands.Game.Data;
using Huntlands.Packages.AnimalController;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Presentation;

/// <summary>
/// An animal's voice: the player's animal snaps its jaws as each lunge begins, and a creature roars when it turns on
/// someone to chase them. Played at the effects volume of the settings.
/// </summary>
public sealed class AnimalVoice : Component
{
    /// <summary>Played when a lunge of the player's animal starts.</summary>
    public AudioClip? AttackClip;

    /// <summary>Played when a creature starts a chase.</summary>
    public AudioClip? ChaseClip;

    private AudioSource? _source;
    private AnimalController? _controller;
    private CreatureAI? _creature;

    protected override void OnCreated()
    {
        _source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        _controller = GetComponent<AnimalController>();
        _creature = GetComponent<CreatureAI>();
        // Told when a lunge or a chase begins, so a herd's voices wait without a look every frame.
        _controller?.AttackEvent.AddListener(OnAttack);
        _creature?.ChaseEvent.AddListener(OnChase);
    }

    protected override void OnStart()
    {
        if (_source is not null && GlobalValue.IsBound)
            _source.Volume = GlobalValue.SoundVolume;
    }

    protected override void OnDestroyed()
    {
        _controller?.AttackEvent.RemoveListener(OnAttack);
        _creature?.ChaseEvent.RemoveListener(OnChase);
    }

    private void OnAttack() => Play(AttackClip);

    private void OnChase() => Play(ChaseClip);

    private void Play(AudioClip? clip)
    {
        if (clip is not null && _source is not null && IsActiveAndEnabled)
            _source.PlayOneShot(clip);
    }
}
