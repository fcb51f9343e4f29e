using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using Huntlands.Game.Presentation;
using static Huntlands.Game.Frontend.Singletons;

namespace Huntlands.Game.Frontend;

/// <summary>The settings panel: music and effects volume, by slider or by steps of 0.1.</summary>
public sealed class Setting : Component
{
    /// <summary>How far one press of minus or plus moves a volume.</summary>
    public const float VolumeStep = 0.1f;

    public Slider? MusicSlider;
    public Slider? ClikSoundSlider;

    public static Setting? Instence { get => t_published; private set => t_published = value; }

    // Published per thread: a host runs its frames on the thread that made it, so hosts side by side never see each other's.
    [ThreadStatic]
    private static Setting? t_published;

    /// <summary>The confirmation that "Reset progress" opens.</summary>
    public ResetProgressDialog? ResetDialog;

    protected override void OnCreated() => Instence = this;

    // Inside a mission the sliders keep what the scene gave them.
    protected override void OnStart()
    {
        if (Catalogue.isGameplay)
            return;
        Need(MusicSlider, nameof(Setting), nameof(MusicSlider)).Value = GlobalValue.BgVolume;
        Need(ClikSoundSlider, nameof(Setting), nameof(ClikSoundSlider)).Value = GlobalValue.SoundVolume;
    }

    protected override void OnDestroyed()
    {
        if (Instence == this)
            Instence = null;
    }

    /// <summary>Back to a fresh process: no settings panel published.</summary>
    internal static void ResetStatics() => Instence = null;

    /// <summary>Sets the music volume, playing and saved.</summary>
    public void ChangeBGVolume(float bgvolm)
    {
        Need(Sound.Music, nameof(SoundManager), nameof(Presentation.SoundManager.Music)).Volume = bgvolm;
        GlobalValue.BgVolume = bgvolm;
    }

    /// <summary>Sets the effects volume, playing and saved.</summary>
    public void ChangeVolume(float bgvolm)
    {
        Need(Sound.audiosource, nameof(SoundManager), nameof(Presentation.SoundManager.audiosource)).Volume = bgvolm;
        GlobalValue.SoundVolume = bgvolm;
    }

    /// <summary>One step down: 1 is the music, 0 the effects.</summary>
    public void Minus(int index) => Step(index, -VolumeStep);

    /// <summary>One step up: 1 is the music, 0 the effects.</summary>
    public void Plus(int index) => Step(index, VolumeStep);

    public void back() => TopBar.settingback();

    /// <summary>Asks whether to start afresh; nothing is reset until the player confirms.</summary>
    public void ResetProgress() => Need(ResetDialog, nameof(Setting), nameof(ResetDialog)).Open();

    public void Dispose() => SceneObject.SetActive(false);

    // The slider clamps the step to its range, and the saved and playing volumes take whatever it then shows, so
    // the three never drift apart and never leave 0 to 1. The rounding keeps five steps from 0.5 landing on 0
    // rather than on a float crumb above it.
    private void Step(int index, float step)
    {
        switch (index)
        {
            case 1:
            {
                var slider = Need(MusicSlider, nameof(Setting), nameof(MusicSlider));
                slider.Value = MathF.Round(slider.Value + step, 4);
                ChangeBGVolume(slider.Value);
                break;
            }
            case 0:
            {
                var slider = Need(ClikSoundSlider, nameof(Setting), nameof(ClikSoundSlider));
                slider.Value = MathF.Round(slider.Value + step, 4);
                ChangeVolume(slider.Value);
                break;
            }
        }
    }
}
