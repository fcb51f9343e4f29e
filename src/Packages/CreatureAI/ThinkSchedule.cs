using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Packages.CreatureAI;

/// <summary>
/// How often a wandering creature is worth thinking and walking for, by where it stands: every frame near the camera
/// or a player (where the hunt happens), every other frame farther off in view, every fourth out of sight or inside
/// the full fog. A creature that is hit, alarmed, chasing, fleeing or dead is stepped every frame wherever it is.
/// </summary>
/// <remarks>
/// A creature stepped every few frames takes the game time of all of them in one step, so it goes as far and its
/// timers run as fast. Which frames those are follows the frame count and where things stand, so a seed and a
/// script still replay a run. The camera's view is read once a frame, when the first creature asks.
/// </remarks>
internal sealed class ThinkSchedule
{
    /// <summary>Nearer than this to the camera or a player, a creature thinks and walks every frame.</summary>
    public const float EveryFrameDistance = 40f;

    /// <summary>Beyond this from the camera a creature counts as out of sight, when there is no fog to say.</summary>
    public const float SightDistance = 150f;

    public const int SeenInterval = 2;

    public const int UnseenInterval = 4;

    // Wider than the view by about an animal's length at the near distance, so none at the edge of the picture lags.
    private const float ViewMarginDegrees = 10f;

    private readonly GameHost _host;
    private readonly CreatureWorld _world;
    private int _frame = -1;
    private bool _hasCamera;
    private ViewCone _view;
    private float _sightSquared;
    private int _nextSlot;

    public ThinkSchedule(GameHost host, CreatureWorld world)
    {
        _host = host;
        _world = world;
    }

    /// <summary>A turn for a new creature, so that creatures on the same interval fall on different frames.</summary>
    public int TakeSlot() => _nextSlot++;

    /// <summary>Frames until a wandering creature at <paramref name="position"/> is next due: 1 for every frame.</summary>
    public int IntervalAt(Vector3 position)
    {
        Refresh();
        var players = _world.Players;
        for (int i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (!player.IsDead && player.IsActiveAndEnabled
                && Vector3.DistanceSquared(player.Transform.Position, position) < EveryFrameDistance * EveryFrameDistance)
                return 1;
        }
        // With no camera to judge by, nothing is far.
        if (!_hasCamera)
            return 1;
        var to = position - _view.Eye;
        float distanceSquared = to.LengthSquared();
        if (distanceSquared < EveryFrameDistance * EveryFrameDistance)
            return 1;
        if (distanceSquared > _sightSquared)
            return UnseenInterval;
        return _view.Contains(to, distanceSquared) ? SeenInterval : UnseenInterval;
    }

    private void Refresh()
    {
        int frame = _host.Time.FrameCount;
        if (frame == _frame)
            return;
        _frame = frame;
        var camera = _host.Rendering.MainCamera;
        _hasCamera = camera is not null;
        if (camera is null)
            return;
        _view = new ViewCone(camera, ViewMarginDegrees);
        // Past the full fog a creature shows as fog; a little further, so one straddling its edge still walks smoothly.
        float fog = _host.Rendering.Settings.FullFogDistance;
        float sight = float.IsFinite(fog) ? fog + 10f : SightDistance;
        _sightSquared = sight * sight;
    }
}
