using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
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
    // creature's transform and nothing else, and what the slider was last given.
    private CreatureAI? _creature;
    private Transform? _creatureTransform;
    private UiRect? _rect;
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
        _value = HealthBAr.Value;
        _shown = HealthBAr.Enabled;
    }

    protected override void OnEnabled() => HealthBars.Of(Host).Add(this);

    protected override void OnDisabled() => HealthBars.Of(Host).Remove(this);

    /// <summary>Index among the host's bars while enabled; -1 otherwise.</summary>
    internal int BarIndex { get; set; } = -1;

    /// <summary>One frame of the bar (nothing before its start), with what every bar reads of the camera read once for all of them.</summary>
    internal void Step(in HealthBars.View view)
    {
        if (HealthBAr is null || _creature is null || _rect is null || _creatureTransform is null)
            return;
        float health = _creature.CurrentHealth;
        if (_value != health)
        {
            HealthBAr.Value = health;
            _value = HealthBAr.Value;
        }
        // A dead creature's bar goes at once: an empty bar over a corpse says nothing.
        bool show = false;
        var camera = _creature.IsDead ? null : view.Camera;
        if (camera is not null && view.Scale > 0f)
        {
            var point = _creatureTransform.Position + new Vector3(0f, BarHeight, 0f);
            // Most of a herd stands too far off or behind the camera; its depth alone says so, without the projection.
            float depth = Vector3.Dot(point - view.Eye, view.Forward);
            if (depth > view.NearClip - DepthMargin && depth <= ShowDistance + DepthMargin)
            {
                var screen = camera.WorldToScreenPoint(point);
                if (screen.Z > view.NearClip && screen.Z <= ShowDistance && float.IsFinite(screen.X) && float.IsFinite(screen.Y))
                {
                    _rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / view.Scale;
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

/// <summary>
/// Every creature's health bar of one host, stepped in one loop once a frame after the late hooks (the camera has
/// moved by then, so each bar sits where this frame draws its creature): a bar costs its own creature's few reads,
/// the camera is read once for the lot.
/// </summary>
internal sealed class HealthBars
{
    private readonly GameHost _host;
    private readonly List<AiHealthSystem> _bars = [];

    private HealthBars(GameHost host)
    {
        _host = host;
        host.AddLateStep(Step);
    }

    public static HealthBars Of(GameHost host) => host.Services.GetOrAdd(static h => new HealthBars(h));

    /// <summary>What every bar reads of the main camera this frame; no camera, or an empty window, shows no bar.</summary>
    internal readonly struct View(Camera? camera, Vector3 eye, Vector3 forward, float nearClip, float scale)
    {
        public Camera? Camera { get; } = camera;
        public Vector3 Eye { get; } = eye;
        public Vector3 Forward { get; } = forward;
        public float NearClip { get; } = nearClip;
        public float Scale { get; } = scale;
    }

    public void Add(AiHealthSystem bar)
    {
        if (bar.BarIndex >= 0)
            return;
        bar.BarIndex = _bars.Count;
        _bars.Add(bar);
    }

    /// <summary>Takes <paramref name="bar"/> out; the last bar takes its place (the bars do not depend on one another's turn).</summary>
    public void Remove(AiHealthSystem bar)
    {
        int index = bar.BarIndex;
        if (index < 0)
            return;
        bar.BarIndex = -1;
        int last = _bars.Count - 1;
        if (index != last)
        {
            _bars[index] = _bars[last];
            _bars[index].BarIndex = index;
        }
        _bars.RemoveAt(last);
    }

    private void Step()
    {
        if (_bars.Count == 0)
            return;
        var camera = _host.Rendering.MainCamera;
        View view = camera is null
            ? new View(null, default, default, 0f, 0f)
            : new View(camera, camera.Transform.Position, camera.Transform.Forward, camera.NearClip, _host.Ui.Scale);
        var bars = _bars;
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            // One bar's fault is logged and the rest still move, as each had its own hook.
            try
            {
                bar.Step(view);
            }
            catch (Exception ex)
            {
                _host.ReportException(ex, $"Exception in the health bar of {bar}");
            }
        }
    }
}
