using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Rendering;

namespace Huntlands.Game.Presentation;

/// <summary>
/// How often an animal's pose is worth working out, by where it stands from the camera: every frame close by, every
/// other frame across the meadow, every fourth where the animals are drawn with their few largest blocks, and every
/// eighth beyond that (where the legs are no longer drawn), out of sight or inside the full fog. Animals take turns,
/// so a herd's far poses spread evenly over the frames.
/// </summary>
/// <remarks>
/// One per host; the camera's view is read once a frame, when the first pose asks. It also steps the poses: once a
/// frame, after the late hooks, only the poses due that frame are visited (each one waits in the list of the frame
/// it is next due), so a far herd costs nothing on the frames it rests.
/// </remarks>
public sealed class PoseDetail
{
    /// <summary>Nearer than this every pose moves every frame, seen or not: the fight is here.</summary>
    public const float EveryFrameDistance = 40f;

    /// <summary>Beyond this, seen poses move every fourth frame: where the animals' coarse far meshes take over.</summary>
    public const float FarDistance = 64f;

    /// <summary>Beyond this, poses move every eighth frame: where the far meshes stop drawing the legs.</summary>
    public const float FartherDistance = 100f;

    public const int MidInterval = 2;

    public const int FarInterval = 4;

    /// <summary>Frames between poses out of sight, beyond the fog, or past <see cref="FartherDistance"/>.</summary>
    public const int UnseenInterval = 8;

    // Wider than the view by about an animal's length at the near distance, so none at the edge of the picture lags.
    private const float ViewMarginDegrees = 10f;

    private readonly GameHost _host;
    private int _frame = -1;
    private bool _hasCamera;
    private ViewCone _view;
    private float _fogSquared;
    private int _nextSlot;

    // The poses due on each of the next frames, by frame number modulo their count: a pose is at most
    // UnseenInterval frames ahead, so the list being stepped is never one a pose goes back into.
    private readonly List<AnimalPose>[] _due = new List<AnimalPose>[UnseenInterval + 1];
    private List<AnimalPose> _stepping = [];
    private int _steppedFrame = -1;
    private double _elapsed;

    private PoseDetail(GameHost host)
    {
        _host = host;
        for (int i = 0; i < _due.Length; i++)
            _due[i] = [];
        host.AddLateStep(Step);
    }

    public static PoseDetail Of(GameHost host) => host.Services.GetOrAdd(static h => new PoseDetail(h));

    /// <summary>Game time gone by the last step, for a pose to tell how long since it last moved.</summary>
    internal double Elapsed => _elapsed;

    /// <summary>A turn for a new pose, so that poses on the same interval fall on different frames.</summary>
    internal int TakeSlot() => _nextSlot++;

    /// <summary>Puts <paramref name="pose"/> in the list of the first frame it may move: this one if its step is still to come.</summary>
    internal void Schedule(AnimalPose pose, int frame)
    {
        if (frame <= _steppedFrame)
            frame = _steppedFrame + 1;
        pose.DueFrame = frame;
        _due[frame % _due.Length].Add(pose);
    }

    private void Step()
    {
        _elapsed += _host.Time.DeltaTime;
        int frame = _host.Time.FrameCount;
        // Frames the host skipped (held) leave their lists behind: then every list is looked through once.
        int lists = frame - _steppedFrame == 1 ? 1 : _due.Length;
        _steppedFrame = frame;
        for (int n = 0; n < lists; n++)
            StepList((frame - n) % _due.Length, frame);
    }

    private void StepList(int index, int frame)
    {
        if (index < 0 || _due[index].Count == 0)
            return;
        (_stepping, _due[index]) = (_due[index], _stepping);
        var list = _stepping;
        for (int i = 0; i < list.Count; i++)
        {
            var pose = list[i];
            if (pose.IsDestroyed || !pose.IsLive)
            {
                // Put back in turn when it is enabled again.
                pose.DueFrame = -1;
                continue;
            }
            if (pose.DueFrame > frame)
            {
                _due[pose.DueFrame % _due.Length].Add(pose);
                continue;
            }
            int next = pose.Step(frame, _elapsed);
            pose.DueFrame = next;
            _due[next % _due.Length].Add(pose);
        }
        list.Clear();
    }

    /// <summary>Frames until a pose at <paramref name="position"/> is next worth working out: 1 for every frame.</summary>
    public int IntervalAt(Vector3 position)
    {
        Refresh();
        if (!_hasCamera)
            return 1;
        var to = position - _view.Eye;
        float distanceSquared = to.LengthSquared();
        if (distanceSquared < EveryFrameDistance * EveryFrameDistance)
            return 1;
        if (distanceSquared > FartherDistance * FartherDistance || distanceSquared > _fogSquared
            || !_view.Contains(to, distanceSquared))
            return UnseenInterval;
        return distanceSquared < FarDistance * FarDistance ? MidInterval : FarInterval;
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
        float fog = _host.Rendering.Settings.FullFogDistance;
        // Past the full fog the animal shows as fog; a little further, so one straddling its edge still moves.
        _fogSquared = float.IsFinite(fog) ? (fog + 10f) * (fog + 10f) : float.PositiveInfinity;
    }
}
