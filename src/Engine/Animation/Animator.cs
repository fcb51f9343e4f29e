using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Huntlands.Engine.Core;

namespace Huntlands.Engine.Animation;

/// <summary>The kind a named animator parameter was last set as.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Float,
    Integer,
    Trigger,
}

/// <summary>Named parameters that drive an object's animation, and the IK goals its IK pass sets.</summary>
/// <remarks>
/// A parameter takes the kind it was last set as; reading it as another kind, or reading a name never set, gives
/// false or 0. A trigger stays set until it is reset or until the next animation step has run.
/// </remarks>
public sealed class Animator : Component
{
    private const int GoalCount = 4;

    // A handful of parameters each, read and written by every animal every frame: a short list searched by reference
    // first (the names are the callers' constants) is quicker than hashing the name each time.
    // The first few are kept in the animator itself, so reading a flag fetches one object, not two.
    private EntryList _entries;
    private int _count;
    private readonly IkTarget[] _goals = new IkTarget[GoalCount];
    private int _pendingTriggers;

    public Animator()
    {
        for (int i = 0; i < GoalCount; i++)
            _goals[i].Rotation = Quaternion.Identity;
    }

    /// <summary>Whether the animation step runs the IK pass (<see cref="Component.OnIkPass"/>) on this object's components.</summary>
    public bool IkPassEnabled { get; set; } = true;

    /// <summary>Playback speed for whatever poses the object from the parameters.</summary>
    public float Speed { get; set; } = 1f;

    public int ParameterCount => _count;

    internal int SystemIndex { get; set; } = -1;

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    /// <summary>
    /// Where the named parameter is kept, -1 while it was never set, for a caller that reads it every frame without
    /// looking the name up each time (<see cref="GetBoolAt"/>, <see cref="GetFloatAt"/>). A name keeps its place for
    /// the animator's life; names are only ever added, so a -1 is worth asking again once <see cref="ParameterCount"/> moves.
    /// </summary>
    public int IndexOfParameter(string name) => IndexOf(name);

    /// <summary>The boolean at <paramref name="index"/> (from <see cref="IndexOfParameter"/>); false for -1 or another kind.</summary>
    public bool GetBoolAt(int index) => GetAt(index, AnimatorParameterKind.Bool) != 0f;

    /// <summary>The float at <paramref name="index"/> (from <see cref="IndexOfParameter"/>); 0 for -1 or another kind.</summary>
    public float GetFloatAt(int index) => GetAt(index, AnimatorParameterKind.Float);

    public AnimatorParameterKind? GetParameterKind(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _entries[i].Value.Kind : null;
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1f : 0f);

    /// <summary>The named boolean; false when it was never set.</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterKind.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterKind.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterKind.Integer, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterKind.Integer);

    /// <summary>Sets a one-shot flag that clears itself after the next animation step.</summary>
    public void SetTrigger(string name)
    {
        ref var p = ref Slot(name);
        if (!(p.Kind == AnimatorParameterKind.Trigger && p.Value != 0f))
            _pendingTriggers++;
        p = new Parameter(AnimatorParameterKind.Trigger, 1f);
    }

    public void ResetTrigger(string name)
    {
        int i = IndexOf(name);
        if (i >= 0 && _entries[i].Value is { Kind: AnimatorParameterKind.Trigger, Value: not 0f })
        {
            _entries[i].Value = new Parameter(AnimatorParameterKind.Trigger, 0f);
            _pendingTriggers--;
        }
    }

    /// <summary>Whether the trigger is set; reading does not clear it.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterKind.Trigger) != 0f;

    public void SetIkPosition(IkGoal goal, Vector3 position) => Goal(goal).Position = position;

    public Vector3 GetIkPosition(IkGoal goal) => Goal(goal).Position;

    public void SetIkRotation(IkGoal goal, Quaternion rotation) => Goal(goal).Rotation = rotation;

    public Quaternion GetIkRotation(IkGoal goal) => Goal(goal).Rotation;

    /// <summary>How strongly the goal's position pulls the limb, clamped to 0..1.</summary>
    public void SetIkPositionWeight(IkGoal goal, float weight) => Goal(goal).PositionWeight = Clamp01(weight);

    public float GetIkPositionWeight(IkGoal goal) => Goal(goal).PositionWeight;

    /// <summary>How strongly the goal's rotation turns the limb, clamped to 0..1.</summary>
    public void SetIkRotationWeight(IkGoal goal, float weight) => Goal(goal).RotationWeight = Clamp01(weight);

    public float GetIkRotationWeight(IkGoal goal) => Goal(goal).RotationWeight;

    protected internal override void OnEnabled() => Host.Animation.Add(this);

    protected internal override void OnDisabled() => Host.Animation.Remove(this);

    /// <summary>One animation step: the IK pass over this object's started, enabled components, then spent triggers clear.</summary>
    internal void Step()
    {
        if (IkPassEnabled && SceneObject.IkPassComponents > 0)
        {
            var components = SceneObject.Components;
            // A hook may add components; they join from the next frame, like every other hook list.
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                var c = components[i];
                if ((c.Hooks & ComponentHooks.IkPass) == 0 || !c.IsStarted || !c.IsActiveAndEnabled)
                    continue;
                try
                {
                    c.OnIkPass(0);
                }
                catch (Exception ex)
                {
                    Host.ReportHookException(ex, c, "IK pass");
                }
                // The hook may have deactivated the object; the rest of its components get no pass then.
                if (!SceneObject.ActiveInHierarchy)
                    break;
            }
        }
        if (_pendingTriggers > 0)
            ClearTriggers();
    }

    private void ClearTriggers()
    {
        _pendingTriggers = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Value is { Kind: AnimatorParameterKind.Trigger, Value: not 0f })
                _entries[i].Value = new Parameter(AnimatorParameterKind.Trigger, 0f);
        }
    }

    private void Set(string name, AnimatorParameterKind kind, float value)
    {
        ref var p = ref Slot(name);
        if (p.Kind == AnimatorParameterKind.Trigger && p.Value != 0f)
            _pendingTriggers--;
        p = new Parameter(kind, value);
    }

    private float Get(string name, AnimatorParameterKind kind)
    {
        int i = IndexOf(name);
        return i >= 0 && _entries[i].Value.Kind == kind ? _entries[i].Value.Value : 0f;
    }

    private float GetAt(int index, AnimatorParameterKind kind)
    {
        if ((uint)index >= (uint)_count)
            return 0f;
        ref readonly var p = ref _entries[index].Value;
        return p.Kind == kind ? p.Value : 0f;
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ref var entries = ref _entries;
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(entries[i].Name, name))
                return i;
        }
        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(entries[i].Name, name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The named parameter's slot, added (as a bool of 0, which reads like one never set) when it is new.</summary>
    private ref Parameter Slot(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _entries.Capacity)
                _entries.Grow();
            i = _count++;
            _entries[i] = new Entry { Name = name, Value = new Parameter(AnimatorParameterKind.Bool, 0f) };
        }
        return ref _entries[i].Value;
    }

    private ref IkTarget Goal(IkGoal goal)
    {
        if ((uint)goal >= GoalCount)
            throw new ArgumentOutOfRangeException(nameof(goal), goal, "Not an IK goal.");
        return ref _goals[(int)goal];
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    private readonly record struct Parameter(AnimatorParameterKind Kind, float Value);

    private struct Entry
    {
        public string Name;
        public Parameter Value;
    }

    private const int InlineEntries = 8;

    /// <summary>Parameters in the order they were first set: eight in place, the rest in an array that grows.</summary>
    private struct EntryList
    {
        private InlineEntryArray _first;
        private Entry[]? _more;

        public readonly int Capacity => InlineEntries + (_more?.Length ?? 0);

        [UnscopedRef]
        public ref Entry this[int index] => ref index < InlineEntries ? ref _first[index] : ref _more![index - InlineEntries];

        public void Grow() => Array.Resize(ref _more, Math.Max(InlineEntries, (_more?.Length ?? 0) * 2));
    }

    [InlineArray(InlineEntries)]
    private struct InlineEntryArray
    {
        private Entry _entry;
    }

    private struct IkTarget
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight;
        public float RotationWeight;
    }
}
