using System.Globalization;
using System.Numerics;
using Huntlands.Engine.Core;
using Huntlands.Engine.Navigation;
using Huntlands.Engine.Rendering;
using Huntlands.Engine.UI;
using Huntlands.Game.Data;
using Huntlands.Packages.AnimalController;

namespace Huntlands.Game.Mission;

/// <summary>
/// Helps the player find the mission's quarry: a tracker row per target kind ("Deer 1/2") that ticks as kills land,
/// a short message on each kill, and a pointer on a ring round the middle of the screen that points, relative to the
/// camera's heading, at the nearest creature that still counts, with its distance in metres.
/// </summary>
/// <remarks>
/// It only reads the mission's state (the target entries' kill flags and the living kill reporters); kill tracking
/// and the mission's ending work the same with or without it. Texts change only when what they show changes.
/// </remarks>
public sealed class HuntGuide : Component
{
    /// <summary>Most distinct kinds a mission lists; one tracker row each.</summary>
    public const int MaxRows = 6;

    /// <summary>Distances at or beyond this read as this many metres.</summary>
    private const int MaxShownMetres = 999;

    private static readonly string[] MetreTexts = new string[MaxShownMetres + 1];

    /// <summary>One label per row, top first; rows beyond the mission's kinds are hidden.</summary>
    public Label[] TrackerRows = [];

    /// <summary>The plate behind each row, hidden with it.</summary>
    public SceneObject[] TrackerPlates = [];

    /// <summary>Says what the last kill that counted was.</summary>
    public Label? KillMessage;

    /// <summary>The plate behind <see cref="KillMessage"/>, shown for <see cref="MessageSeconds"/> after each kill that counts.</summary>
    public SceneObject? KillMessagePanel;

    /// <summary>The pointer: moved round the ring and hidden while no target is left.</summary>
    public UiRect? TargetPointer;

    /// <summary>The pointer's arrow; its sprite is picked from <see cref="ArrowSprites"/> by direction.</summary>
    public Image? PointerArrow;

    /// <summary>Arrows turned clockwise in equal steps, the first pointing up.</summary>
    public Sprite[] ArrowSprites = [];

    /// <summary>
    /// The plate of the target's name and distance: over the target's head while it is in view, so the label never
    /// covers it, and beside the arrow on the ring otherwise. Placed from the middle of the canvas.
    /// </summary>
    public UiRect? PointerCaption;

    /// <summary>The nearest target's distance, "62 m".</summary>
    public Label? TargetDistance;

    /// <summary>The nearest target's kind, "Deer".</summary>
    public Label? TargetName;

    /// <summary>What each kind is called, by kind value.</summary>
    public string[] KindNames = [];

    /// <summary>Radius of the pointer's ring round the middle of the screen, in reference pixels.</summary>
    public float PointerRadius = 200f;

    /// <summary>
    /// Plans the way to the quarry round what the player's animal cannot cross (the lake, rocks, trunks); the pointer
    /// then shows the next leg of that way instead of the straight line. It is moved to the player each time and
    /// never walks. Unset, or where no way is found, the pointer points straight at the quarry.
    /// </summary>
    public NavAgent? Wayfinder;

    /// <summary>
    /// Reference pixels from the top of the screen down to just below the kill message: while the message shows,
    /// the pointer's caption keeps below this line.
    /// </summary>
    public float MessageClearance = 124f;

    /// <summary>Seconds between two plans of the way.</summary>
    public float WaySeconds = 0.5f;

    /// <summary>
    /// Metres above a creature's origin the caption sits once the creature is in view: over its head and its health
    /// bar, so the label never covers the body.
    /// </summary>
    public float OverHeadHeight = 2.6f;

    /// <summary>Reference pixels the marked point keeps from the window's edges to count as in view.</summary>
    public float InViewMargin = 60f;

    /// <summary>Farthest, in metres ahead of the camera, the caption marks a target over its head; beyond, it rides with the arrow.</summary>
    public float OverHeadDistance = 40f;

    public float MessageSeconds = 2.5f;

    /// <summary>
    /// The heads-up panels the caption never lies over (the minimap, the objective, health, coins, the pause button,
    /// the touch controls); the tracker's rows are kept clear of as well. Hidden panels are ignored.
    /// </summary>
    public UiRect[] KeepClear = [];

    /// <summary>
    /// Reference pixels a better place must stand clear of every panel by before the caption moves back to it, so a
    /// target walking along a panel's edge does not make the caption jump to and fro.
    /// </summary>
    public float ClearanceSlack = 14f;

    /// <summary>Reference pixels between the target's feet and the top of the caption hung below them.</summary>
    public float UnderFeetGap = 6f;

    public Color32 OpenColor = new(250, 246, 234);

    public Color32 DoneColor = new(130, 226, 120);

    // Per kind in first-listed order: the kind, how many the list asks for, how many are closed as last shown.
    private readonly Animaltype[] _kinds = new Animaltype[MaxRows];
    private readonly int[] _totals = new int[MaxRows];
    private readonly int[] _shown = new int[MaxRows];
    private int _kindCount;
    private GameManager.Animals[] _entries = [];
    private float _messageLeft;
    private int _shownMetres = -1;
    private Animaltype _shownKind = (Animaltype)(-1);
    private Animaltype _nearestKind;
    private float _wayLeft;
    private Transform? _wayTarget;

    /// <summary>The creature the pointer points at, or null.</summary>
    public Transform? CurrentTarget { get; private set; }

    /// <summary>Horizontal metres from the player's animal to <see cref="CurrentTarget"/>.</summary>
    public float CurrentDistance { get; private set; }

    /// <summary>The target's bearing from the camera's heading, in degrees clockwise (0 straight ahead).</summary>
    public float CurrentBearing { get; private set; }

    /// <summary>Where the caption is: over the target's head, under its feet, or riding with the arrow on the ring.</summary>
    public CaptionPlace CaptionAt { get; private set; }

    /// <summary>Whether the caption marks the target over its head (it is in view) rather than riding with the arrow.</summary>
    public bool CaptionOverHead => CaptionAt == CaptionPlace.OverHead;

    protected override void OnStart()
    {
        _entries = GameManager.Instence?.CurrentLevel().animals ?? [];
        _kindCount = 0;
        foreach (var entry in _entries)
        {
            int row = Array.IndexOf(_kinds, entry.type, 0, _kindCount);
            if (row < 0)
            {
                if (_kindCount == MaxRows)
                    continue;
                row = _kindCount++;
                _kinds[row] = entry.type;
                _totals[row] = 0;
            }
            _totals[row]++;
        }
        for (int row = 0; row < TrackerRows.Length; row++)
        {
            bool used = row < _kindCount;
            TrackerRows[row]?.SceneObject.SetActive(used);
            if (row < TrackerPlates.Length)
                TrackerPlates[row]?.SetActive(used);
            if (used)
                ShowRow(row, Closed(row));
        }
        KillMessagePanel?.SetActive(false);
        UpdatePointer();
    }

    protected override void OnLateFrame()
    {
        UpdateTracker();
        UpdatePointer();
        if (_messageLeft > 0f)
        {
            _messageLeft -= Host.Time.UnscaledDeltaTime;
            if (_messageLeft <= 0f)
                KillMessagePanel?.SetActive(false);
        }
    }

    private void UpdateTracker()
    {
        int killedKind = -1;
        for (int row = 0; row < _kindCount; row++)
        {
            int closed = Closed(row);
            if (closed == _shown[row])
                continue;
            if (closed > _shown[row])
                killedKind = row;
            ShowRow(row, closed);
        }
        if (killedKind < 0 || KillMessage is null)
            return;
        int open = 0;
        for (int i = 0; i < _entries.Length; i++)
            open += _entries[i].iskilled ? 0 : 1;
        string name = NameOf(_kinds[killedKind]);
        KillMessage.Text = open == 0
            ? $"{name} down! Every target is down."
            : $"{name} down! {_shown[killedKind]} of {_totals[killedKind]}";
        KillMessagePanel?.SetActive(true);
        _messageLeft = MessageSeconds;
    }

    private int Closed(int row)
    {
        int closed = 0;
        for (int i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].type == _kinds[row] && _entries[i].iskilled)
                closed++;
        }
        return closed;
    }

    private void ShowRow(int row, int closed)
    {
        _shown[row] = closed;
        if (row >= TrackerRows.Length || TrackerRows[row] is not { } label)
            return;
        label.Text = NameOf(_kinds[row]) + " " + closed.ToString(CultureInfo.InvariantCulture) + "/"
            + _totals[row].ToString(CultureInfo.InvariantCulture);
        label.Color = closed >= _totals[row] ? DoneColor : OpenColor;
    }

    private void UpdatePointer()
    {
        var player = GamePlay.Instence?.Spawnplayer;
        CurrentTarget = null;
        if (player is { IsDestroyed: false } && !(GamePlay.Instence?.isfinish ?? true))
            CurrentTarget = Nearest(player.Transform.Position, out _nearestKind);
        if (TargetPointer is null)
            return;
        if (CurrentTarget is null)
        {
            if (TargetPointer.SceneObject.ActiveSelf)
                TargetPointer.SceneObject.SetActive(false);
            if (PointerCaption is not null && PointerCaption.SceneObject.ActiveSelf)
                PointerCaption.SceneObject.SetActive(false);
            return;
        }
        if (!TargetPointer.SceneObject.ActiveSelf)
            TargetPointer.SceneObject.SetActive(true);
        if (PointerCaption is not null && !PointerCaption.SceneObject.ActiveSelf)
            PointerCaption.SceneObject.SetActive(true);

        var from = player!.Transform.Position;
        var to = CurrentTarget.Position - from;
        to.Y = 0f;
        CurrentDistance = to.Length();
        var way = WayTowards(from, CurrentTarget, to);
        AnimalController.HeadingAxes(Host.Rendering.MainCamera?.Transform, out var forward, out var right);
        float bearing = MathF.Atan2(Vector3.Dot(way, right), Vector3.Dot(way, forward));
        CurrentBearing = bearing * (180f / MathF.PI);
        // Screen y grows downwards: straight ahead is the top of the ring.
        var onRing = new Vector2(MathF.Sin(bearing), -MathF.Cos(bearing)) * PointerRadius;
        TargetPointer.AnchoredPosition = onRing;
        if (PointerCaption is not null)
            PlaceCaption(PointerCaption, CurrentTarget.Position, onRing, TargetPointer.SizeDelta.Y * 0.5f);
        if (PointerArrow is not null && ArrowSprites.Length > 0)
        {
            float turns = bearing / (2f * MathF.PI);
            int index = (int)MathF.Round(turns * ArrowSprites.Length);
            index = ((index % ArrowSprites.Length) + ArrowSprites.Length) % ArrowSprites.Length;
            PointerArrow.Sprite = ArrowSprites[index];
        }
        int metres = Math.Min((int)MathF.Round(CurrentDistance), MaxShownMetres);
        if (metres != _shownMetres && TargetDistance is not null)
        {
            _shownMetres = metres;
            TargetDistance.Text = MetreTexts[metres] ??= metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
        if (_nearestKind != _shownKind && TargetName is not null)
        {
            _shownKind = _nearestKind;
            TargetName.Text = NameOf(_shownKind);
        }
    }

    /// <summary>
    /// Puts the caption over the target's head while it is in view; where that spot would lie over a heads-up panel,
    /// under its feet; and on the ring by the arrow otherwise. The caption stays where it is while that place is
    /// clear, and goes back to a better one only once it is clear with some room to spare.
    /// </summary>
    private void PlaceCaption(UiRect caption, Vector3 target, Vector2 onRing, float arrowHalf)
    {
        var size = caption.SizeDelta;
        bool headInView = MarkPoint(target + new Vector3(0f, OverHeadHeight, 0f), out var overHead);
        bool feetInView = MarkPoint(target, out var feet);
        // Placed by its bottom edge: on the point over the head, a little below the feet, or on the arrow's top.
        var underFeet = feet + new Vector2(0f, UnderFeetGap + size.Y);
        var ringAt = onRing - new Vector2(0f, arrowHalf);
        if (KillMessagePanel is { ActiveSelf: true } && Host.Ui.Scale > 0f)
        {
            // Never touching the kill message: over a head it drops below the message, on the ring it hangs under the arrow.
            float lowest = -Host.Ui.ScreenHeight / Host.Ui.Scale * 0.5f + MessageClearance + size.Y;
            if (overHead.Y < lowest)
                overHead.Y = lowest;
            if (underFeet.Y < lowest)
                underFeet.Y = lowest;
            if (ringAt.Y < lowest)
                ringAt.Y = onRing.Y + arrowHalf + size.Y;
        }
        // The feet's caption must fit above the window's bottom edge.
        feetInView &= underFeet.Y * Host.Ui.Scale + Host.Ui.ScreenHeight * 0.5f <= Host.Ui.ScreenHeight;

        var place = CaptionPlace.Ring;
        var at = ringAt;
        if (headInView && Fits(CaptionPlace.OverHead, overHead, size))
            (place, at) = (CaptionPlace.OverHead, overHead);
        else if (headInView && feetInView && Fits(CaptionPlace.UnderFeet, underFeet, size))
            (place, at) = (CaptionPlace.UnderFeet, underFeet);
        CaptionAt = place;
        caption.AnchoredPosition = at;
    }

    /// <summary>
    /// Whether the caption, its bottom edge's middle at <paramref name="at"/>, lies clear of every shown panel; a place
    /// better than the current one must be clear by <see cref="ClearanceSlack"/> as well.
    /// </summary>
    private bool Fits(CaptionPlace place, Vector2 at, Vector2 size)
    {
        float slack = place > CaptionAt ? ClearanceSlack : 0f;
        float scale = Host.Ui.Scale;
        float left = Host.Ui.ScreenWidth * 0.5f + (at.X - size.X * 0.5f - slack) * scale;
        float top = Host.Ui.ScreenHeight * 0.5f + (at.Y - size.Y - slack) * scale;
        var box = new RectF(left, top, (size.X + slack * 2f) * scale, (size.Y + slack * 2f) * scale);
        for (int i = 0; i < KeepClear.Length; i++)
        {
            if (KeepClear[i] is { } panel && Overlaps(box, panel))
                return false;
        }
        for (int i = 0; i < TrackerPlates.Length; i++)
        {
            if (TrackerPlates[i]?.GetComponent<UiRect>() is { } plate && Overlaps(box, plate))
                return false;
        }
        return true;
    }

    private bool Overlaps(RectF box, UiRect panel)
    {
        if (panel.IsDestroyed || !panel.SceneObject.ActiveInHierarchy)
            return false;
        var r = Host.Ui.GetScreenRect(panel);
        return box.X < r.Right && r.X < box.Right && box.Y < r.Bottom && r.Y < box.Bottom;
    }

    /// <summary>
    /// The direction to go from <paramref name="from"/> towards the target: along the planned way to its next
    /// corner, or <paramref name="straight"/> when there is no way to follow.
    /// </summary>
    private Vector3 WayTowards(Vector3 from, Transform target, Vector3 straight)
    {
        if (Wayfinder is not { IsDestroyed: false } finder)
            return straight;
        _wayLeft -= Host.Time.UnscaledDeltaTime;
        if (_wayLeft <= 0f || target != _wayTarget)
        {
            _wayLeft = WaySeconds;
            _wayTarget = target;
            finder.Transform.Position = from;
            if (!finder.SetDestination(target.Position))
                finder.ResetPath();
        }
        var corners = finder.PathCorners;
        if (!finder.HasPath || corners.Count < 2)
            return straight;
        // The first corner still a stride ahead; near the end, the quarry itself.
        for (int i = 1; i < corners.Count - 1; i++)
        {
            var leg = corners[i] - from;
            leg.Y = 0f;
            if (leg.LengthSquared() > 2.25f)
                return leg;
        }
        return straight;
    }

    /// <summary>
    /// Where, from the middle of the canvas in reference pixels, a point on or over the creature is drawn; false when
    /// there is no camera, or the point is behind it, too far off or near the window's edges.
    /// </summary>
    private bool MarkPoint(Vector3 point, out Vector2 fromMiddle)
    {
        fromMiddle = default;
        var camera = Host.Rendering.MainCamera;
        float scale = Host.Ui.Scale;
        if (camera is null || scale <= 0f)
            return false;
        var screen = camera.WorldToScreenPoint(point);
        if (!(screen.Z > camera.NearClip) || screen.Z > OverHeadDistance || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y))
            return false;
        float margin = InViewMargin * scale;
        float width = Host.Ui.ScreenWidth, height = Host.Ui.ScreenHeight;
        if (screen.X < margin || screen.X > width - margin || screen.Y < margin * 2f || screen.Y > height - margin)
            return false;
        fromMiddle = (new Vector2(screen.X, screen.Y) - new Vector2(width, height) * 0.5f) / scale;
        return true;
    }

    /// <summary>The nearest living creature whose kind still has an open entry on the list.</summary>
    private Transform? Nearest(Vector3 from, out Animaltype kind)
    {
        kind = default;
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var reporters = AiAnimalControler.All(Host);
        for (int i = 0; i < reporters.Count; i++)
        {
            var reporter = reporters[i];
            if (!reporter.IsAlive || !IsOpen(reporter.animaltype))
                continue;
            var d = reporter.Transform.Position - from;
            float distance = d.X * d.X + d.Z * d.Z;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = reporter.Transform;
                kind = reporter.animaltype;
            }
        }
        return best;
    }

    private bool IsOpen(Animaltype kind)
    {
        for (int i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].type == kind && !_entries[i].iskilled)
                return true;
        }
        return false;
    }

    private string NameOf(Animaltype kind) =>
        (uint)kind < (uint)KindNames.Length ? KindNames[(int)kind] : kind.ToString();
}

/// <summary>Where the pointer's caption is drawn.</summary>
public enum CaptionPlace
{
    /// <summary>By the arrow on the ring round the middle of the screen.</summary>
    Ring,

    /// <summary>A little below the target's feet, where the spot over its head lies under a heads-up panel.</summary>
    UnderFeet,

    /// <summary>Over the target's head and its health bar.</summary>
    OverHead,
}
