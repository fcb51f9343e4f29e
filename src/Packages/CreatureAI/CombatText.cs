using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;

namespace Huntlands.Packages.CreatureAI;

/// <summary>
/// Floating combat text: numbers that rise and fade where a hit landed. One shared instance per host; each number
/// is a label from a small pool, placed every frame where the main camera sees its world point.
/// </summary>
public sealed class CombatText : Component
{
    /// <summary>How many numbers can float at once; a new one past that takes the place of the oldest.</summary>
    public const int PoolSize = 16;

    private const int CachedNumbers = 1000;
    private static readonly string?[] Numbers = new string?[CachedNumbers];
    private static readonly string?[] HealNumbers = new string?[CachedNumbers];

    private static readonly Color32 NormalColor = new(255, 255, 255);
    private static readonly Color32 CriticalColor = new(255, 210, 40);
    private static readonly Color32 HealColor = new(90, 230, 90);
    private static readonly Color32 PlayerHurtColor = new(235, 50, 40);

    // Offsets in reference pixels for successive numbers: a burst of hits fans out into a small fan of numbers.
    private static readonly Vector2[] SpreadSteps =
    [
        new(0f, 0f), new(34f, -18f), new(-34f, -18f), new(68f, 0f), new(-68f, 0f), new(17f, -38f), new(-17f, -38f),
    ];

    private readonly Entry[] _entries = new Entry[PoolSize];
    private bool _isShared;
    private int _shown;

    /// <summary>World units per second a number climbs.</summary>
    public float RiseSpeed = 1.2f;

    /// <summary>Reference pixels a number climbs on screen over its life, on top of its rise in the world, so it reads as rising however far off the hit was.</summary>
    public float RisePixels = 60f;

    /// <summary>Seconds a number stays; it fades over the second half.</summary>
    public float Lifetime = 0.9f;

    /// <summary>Text height in reference pixels; critical hits are drawn half as large again.</summary>
    public float FontSize = 32f;

    /// <summary>Numbers floating now.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _entries.Length; i++)
            {
                if (_entries[i].Active)
                    count++;
            }
            return count;
        }
    }

    /// <summary>The shared instance of <paramref name="host"/>, made in the active scene the first time it is needed.</summary>
    public static CombatText Get(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var current = Current(host);
        if (current is not null)
            return current;
        var obj = host.CreateObject("Combat Text");
        obj.AddComponent<Canvas>().SortOrder = 50;
        return obj.AddComponent<CombatText>();
    }

    /// <summary>The shared instance of <paramref name="host"/>, or null when there is none yet.</summary>
    public static CombatText? Current(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var shared = CreatureWorld.Of(host).CombatText;
        return shared is { IsDestroyed: false } && !shared.SceneObject.IsDestroyed ? shared : null;
    }

    /// <summary>Floats <paramref name="amount"/> up from <paramref name="worldPosition"/>; the flags choose its colour and size.</summary>
    public void Show(int amount, Vector3 worldPosition, bool critical, bool healing, bool playerTakingDamage)
    {
        if (!float.IsFinite(worldPosition.X) || !float.IsFinite(worldPosition.Y) || !float.IsFinite(worldPosition.Z))
            return;
        if (!_isShared)
        {
            // A stray duplicate hands its numbers to the shared instance rather than dropping them.
            var shared = Current(Host);
            if (shared is not null && shared != this)
                shared.Show(amount, worldPosition, critical, healing, playerTakingDamage);
            return;
        }
        int slot = FreeSlot();
        ref var entry = ref _entries[slot];
        entry.Active = true;
        // Hits landing on one spot in quick succession fan out sideways instead of stacking into one number.
        entry.Spread = SpreadSteps[_shown];
        _shown = (_shown + 1) % SpreadSteps.Length;
        entry.Age = 0f;
        entry.World = worldPosition;
        entry.Color = healing ? HealColor : playerTakingDamage ? PlayerHurtColor : critical ? CriticalColor : NormalColor;
        var label = entry.Label;
        if (label is null)
            return;
        label.Text = TextFor(amount, healing);
        label.FontSize = critical ? FontSize * 1.5f : FontSize;
        label.Color = entry.Color;
        if (entry.Shadow is not null)
        {
            entry.Shadow.Text = label.Text;
            entry.Shadow.FontSize = label.FontSize;
        }
        // Placed at once, so a number shown in the last step of a frame is never drawn at a stale spot.
        Place(ref entry, Host.Rendering.MainCamera, Host.Ui.Scale);
    }

    protected override void OnCreated()
    {
        var world = CreatureWorld.Of(Host);
        if (world.CombatText is { IsDestroyed: false } other && other != this && !other.SceneObject.IsDestroyed)
        {
            Host.Log.Warning($"A second CombatText on '{SceneObject.Name}' is not used; '{other.SceneObject.Name}' shows the numbers.");
            return;
        }
        world.CombatText = this;
        _isShared = true;
        if (SceneObject.GetComponentInParent<Canvas>() is null)
            SceneObject.AddComponent<Canvas>().SortOrder = 50;
        for (int i = 0; i < _entries.Length; i++)
        {
            // A dark copy just behind each number keeps it readable over bright grass and sky.
            var shadow = Host.CreateObject("Combat Number Shadow", Transform);
            _entries[i].ShadowRect = shadow.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
            _entries[i].Shadow = shadow.AddComponent<Label>();
            _entries[i].Shadow!.Enabled = false;
            _entries[i].Shadow!.Alignment = TextAlignment.Center;
            var obj = Host.CreateObject("Combat Number", Transform);
            obj.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
            var label = obj.AddComponent<Label>();
            label.Enabled = false;
            label.Alignment = TextAlignment.Center;
            _entries[i].Label = label;
            _entries[i].Rect = obj.GetComponent<UiRect>();
        }
    }

    protected override void OnLateFrame()
    {
        if (!_isShared)
            return;
        // Unscaled: the numbers are for the eye and should clear even while the game is paused.
        float dt = Host.Time.UnscaledDeltaTime;
        var camera = Host.Rendering.MainCamera;
        float scale = Host.Ui.Scale;
        for (int i = 0; i < _entries.Length; i++)
        {
            ref var entry = ref _entries[i];
            if (!entry.Active)
                continue;
            entry.Age += dt;
            if (entry.Age >= Lifetime)
            {
                entry.Active = false;
                Hide(ref entry);
                continue;
            }
            Place(ref entry, camera, scale);
        }
    }

    protected override void OnDestroyed()
    {
        var world = CreatureWorld.Of(Host);
        if (world.CombatText == this)
            world.CombatText = null;
    }

    private void Place(ref Entry entry, Camera? camera, float scale)
    {
        var label = entry.Label;
        var rect = entry.Rect;
        if (label is null || rect is null)
            return;
        var world = entry.World + new Vector3(0f, RiseSpeed * entry.Age, 0f);
        if (camera is null || !(scale > 0f))
        {
            Hide(ref entry);
            return;
        }
        var screen = camera.WorldToScreenPoint(world);
        if (!(screen.Z > camera.NearClip) || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
        {
            Hide(ref entry);
            return;
        }
        float life = Math.Clamp(entry.Age / MathF.Max(Lifetime, 1e-4f), 0f, 1f);
        float climb = RisePixels * life * (2f - life);
        var at = new Vector2(screen.X, screen.Y) / scale + entry.Spread - new Vector2(0f, climb);
        rect.AnchoredPosition = at;
        float half = Lifetime * 0.5f;
        float fade = entry.Age <= half ? 1f : Math.Clamp(1f - (entry.Age - half) / MathF.Max(half, 1e-4f), 0f, 1f);
        var c = entry.Color;
        label.Color = new Color32(c.R, c.G, c.B, (byte)(c.A * fade));
        label.Enabled = true;
        if (entry.Shadow is not null && entry.ShadowRect is not null)
        {
            entry.ShadowRect.AnchoredPosition = at + new Vector2(2f, 2f);
            entry.Shadow.Color = new Color32(0, 0, 0, (byte)(180 * fade));
            entry.Shadow.Enabled = true;
        }
    }

    private static void Hide(ref Entry entry)
    {
        if (entry.Label is not null)
            entry.Label.Enabled = false;
        if (entry.Shadow is not null)
            entry.Shadow.Enabled = false;
    }

    private int FreeSlot()
    {
        int oldest = 0;
        for (int i = 0; i < _entries.Length; i++)
        {
            if (!_entries[i].Active)
                return i;
            if (_entries[i].Age > _entries[oldest].Age)
                oldest = i;
        }
        return oldest;
    }

    private static string TextFor(int amount, bool healing)
    {
        int value = Math.Abs(amount == int.MinValue ? int.MaxValue : amount);
        if (value >= CachedNumbers)
            return healing ? "+" + value : value.ToString();
        var cache = healing ? HealNumbers : Numbers;
        return cache[value] ??= healing ? "+" + value : value.ToString();
    }

    private struct Entry
    {
        public bool Active;
        public float Age;
        public Vector2 Spread;
        public Vector3 World;
        public Color32 Color;
        public Label? Label;
        public UiRect? Rect;
        public Label? Shadow;
        public UiRect? ShadowRect;
    }
}
