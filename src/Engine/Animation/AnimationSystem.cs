namespace Huntlands.Engine.Animation;

/// <summary>Updates every active animator once per frame and runs their inverse-kinematics passes.</summary>
public sealed class AnimationSystem
{
    private readonly List<Animator?> _animators = [];
    private bool _stepping;
    private bool _hasHoles;

    /// <summary>Active, enabled animators.</summary>
    public int AnimatorCount { get; private set; }

    internal void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0)
            return;
        animator.SystemIndex = _animators.Count;
        _animators.Add(animator);
        AnimatorCount++;
    }

    internal void Remove(Animator animator)
    {
        int index = animator.SystemIndex;
        // The slot must hold this very animator, so a repeated removal changes neither the list
        // nor the count.
        if (index < 0 || index >= _animators.Count || _animators[index] != animator)
            return;
        animator.SystemIndex = -1;
        AnimatorCount--;
        if (_stepping)
        {
            // Never reorder the list under the step that walks it; the hole is closed afterwards.
            _animators[index] = null;
            _hasHoles = true;
            return;
        }
        // Fills the gap with the last entry instead of shifting: removing B from [A, B, C] gives
        // [A, C], with C's index now 1. Step order can therefore change.
        int last = _animators.Count - 1;
        if (index != last)
        {
            var moved = _animators[last]!;
            _animators[index] = moved;
            moved.SystemIndex = index;
        }
        _animators.RemoveAt(last);
    }

    internal void Step()
    {
        _stepping = true;
        try
        {
            // Animators enabled during the step join next frame.
            int count = _animators.Count;
            for (int i = 0; i < count; i++)
            {
                var animator = _animators[i];
                // Most animators (a herd's, driven by flags alone) have nothing to do: neither is looked at further.
                if (animator is null || !animator.IsStarted || !animator.HasStepWork || !animator.IsActiveAndEnabled)
                    continue;
                animator.Step();
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_hasHoles)
            CloseHoles();
    }

    private void CloseHoles()
    {
        _hasHoles = false;
        int write = 0;
        for (int read = 0; read < _animators.Count; read++)
        {
            var animator = _animators[read];
            if (animator is null)
                continue;
            // Packing keeps order: [A, null, C] gives C index 1, then the one leftover slot is
            // trimmed.
            animator.SystemIndex = write;
            _animators[write++] = animator;
        }
        _animators.RemoveRange(write, _animators.Count - write);
    }
}
