using Huntlands.Engine.Core;
using Huntlands.Engine.UI;

namespace Huntlands.Game.Presentation;

/// <summary>Turns the demo scene's centrepiece: steadily at the slider's speed, plus a full extra turn per <see cref="Spin"/>.</summary>
public sealed class DemoSpinner : Component
{
    /// <summary>Preference that counts spins across runs, so scripts can see the store at work.</summary>
    public const string SpinsKey = "DemoSpins";

    // Degrees per second the extra turn of a spin is played at.
    private const float SpinRate = 360f;

    private float _pendingSpin;

    /// <summary>The object that turns.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Steady turning speed in degrees per second.</summary>
    public Slider? SpeedSlider { get; set; }

    /// <summary>Shows how many spins have been asked for, ever.</summary>
    public Label? SpinLabel { get; set; }

    // Shown from creation, so the label is right before the first frame is drawn.
    protected override void OnCreated() => ShowSpins();

    /// <summary>Adds one full turn to the target, bound to the demo's Spin button.</summary>
    public void Spin()
    {
        _pendingSpin += 360f;
        int spins = Host.Preferences.GetInt(SpinsKey) + 1;
        Host.Preferences.SetInt(SpinsKey, spins);
        Host.Log.Info($"Spin {spins}");
        ShowSpins();
    }

    protected override void OnFrame()
    {
        if (Target is null)
            return;
        float dt = Host.Time.DeltaTime;
        float extra = MathF.Min(_pendingSpin, SpinRate * dt);
        _pendingSpin -= extra;
        float steady = (SpeedSlider?.Value ?? 0f) * dt;
        Target.Transform.Rotate(new System.Numerics.Vector3(0f, steady + extra, 0f));
    }

    private void ShowSpins()
    {
        if (SpinLabel is not null)
            SpinLabel.Text = $"Spins: {Host.Preferences.GetInt(SpinsKey)}";
    }
}
