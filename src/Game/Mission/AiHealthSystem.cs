using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.UI;
using Huntlands.Packages.CreatureAI;

namespace Huntlands.Game.Mission;

/// <summary>
/// A creature's health bar: full at the health the creature starts with, following its health every frame, and
/// floating on screen above the creature while the camera is near enough to tell one animal from another.
/// </summary>
/// <remarks>The bar's rectangle is placed from its canvas's top-left corner, so it should be anchored there.</remarks>
public sealed class AiHealthSystem : Component
{
    public Slider? HealthBAr;

    /// <summary>Height above the creature's origin, in world units, at which the bar floats.</summary>
    public float BarHeight = 2f;

    /// <summary>Beyond this distance ahead of the camera the bar is hidden, so a far herd does not fill the screen with bars.</summary>
    public float ShowDistance = 45f;

    // Well over any rounding between the depth worked out here and the projection's, so only bars surely out of range skip it.
    private const float DepthMargin = 0.05f;

    // What the bar's step needs, kept here so that a far bar's step reads this component, its creature and the
    // creature's transform and nothing else: what the slider was last given, and the host.
    private CreatureAI? _creature;
    private Transform? _creatureTransform;
    private UiRect? _rect;
    private GameHost? _host;
    private float _value;
    private bool _shown;

    protected override void OnStart()
    {
        _creature = GetComponentInParent<CreatureAI>();
        if (HealthBAr is null || _creature is null)
        {
            Host.Log.Warning($"The health bar on '{Name}' has no {(HealthBAr is null ? "slider" : "creature")} to show.");
            return;
        }
        _rect = HealthBAr.Rect;
        HealthBAr.MaxValue = _creature.CurrentHealth;
        _creatureTransform = _creature.Transform;
        _host = Host;
        _value = HealthBAr.Value;
        _shown = HealthBAr.Enabled;
    }

    protected override void OnLateFrame()
    {
        if (HealthBAr is null || _creature is null || _rect is null || _host is null || _creatureTransform is null)
            return;
        float health = _creature.CurrentHealth;
        if (_value != health)
        {
            HealthBAr.Value = health;
            _value = HealthBAr.Value;
        }
        // After the camera's own late step (it started earlier), so the bar sits where this frame draws the creature.
        // A dead creature's bar goes at once: an empty bar over a corpse says nothing.
        bool show = false;
        var camera = _creature.IsDead ? null : _host.Rendering.MainCamera;
        float scale = _host.Ui.Scale;
        if (camera is not null && scale > 0f)
        {
            var point = _creatureTransform.Position + new Vector3(0f, BarHeight, 0f);
            // Most of a herd stands too far off or behind the camera; its depth alone says so, without the projection.
            var eye = camera.Transform;
            float depth = Vector3.Dot(point - eye.Position, eye.Forward);
            if (depth > camera.NearClip - DepthMargin && depth <= ShowDistance + DepthMargin)
            {
                var screen = camera.WorldToScreenPoint(point);
                if (screen.Z > camera.NearClip && screen.Z <= ShowDistance && float.IsFinite(screen.X) && float.IsFinite(screen.Y))
                {
                    _rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
                    show = true;
                }
            }
        }
        if (_shown != show)
        {
            HealthBAr.Enabled = show;
            _shown = show;
        }
    }
}
