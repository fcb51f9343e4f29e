using Huntlands.Engine.Diagnostics;

namespace Huntlands.Engine.Storage;

/// <summary>
/// Commits the preference store at the end of every frame that changed it, and rides out a disk that will not take
/// the write: the changes stay in memory, the commit is tried again on the next change and after growing pauses, and
/// <see cref="Notice"/> says what is wrong until a commit gets through. Nothing here throws into the game.
/// </summary>
public sealed class PreferenceSaver
{
    /// <summary>The first pause before a failed commit is tried again without a new change, in seconds.</summary>
    public const double FirstRetrySeconds = 1;

    /// <summary>The pauses double up to this.</summary>
    public const double LongestRetrySeconds = 30;

    /// <summary>What the game shows (and prints at a failed quit) while saving fails, followed by the reason.</summary>
    public const string NoticePrefix = "Progress can't be saved: ";

    private readonly IPreferenceStore _store;
    private readonly Log _log;
    private double _retryInterval;
    private double _retryAt;
    private long _changesAtFailure;
    private double _now;
    private string _failedPath = "";
    private double _holdCheckedAt = double.NegativeInfinity;

    /// <summary>How often, in seconds, the saver makes sure the data folder is still this copy's between commits.</summary>
    public const double HoldCheckSeconds = 1;

    /// <summary>True once another copy of the game took over the data folder: nothing is saved from then on.</summary>
    public bool TakenOver { get; private set; }

    public PreferenceSaver(IPreferenceStore store, Log log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>Why the last commit failed ("disk full"), while the failures last; null while saving works.</summary>
    public string? Problem { get; private set; }

    /// <summary>"Progress can't be saved: " and the reason while saving fails; null otherwise.</summary>
    public string? Notice { get; private set; }

    /// <summary>Failed commits in the current run of failures.</summary>
    public int FailedAttempts { get; private set; }

    /// <summary>Commits that reached the disk.</summary>
    public long Commits { get; private set; }

    /// <summary>Commits what the frame changed; after a failure, only once something changed again or the pause is over.</summary>
    public void EndOfFrame(double now)
    {
        _now = now;
        if (TakenOver)
            return;
        // Checked between commits too, so a lost lock file is locked again before a second copy can start on it.
        if (now - _holdCheckedAt >= HoldCheckSeconds || now < _holdCheckedAt)
        {
            _holdCheckedAt = now;
            if (_store.CheckHold() == LockHold.TakenOver)
            {
                Failed(PreferenceSaveException.TakenOver(_failedPath));
                return;
            }
        }
        if (!_store.HasPendingChanges)
            return;
        if (Problem is not null && now < _retryAt && _store.Changes == _changesAtFailure)
            return;
        TryCommit();
    }

    /// <summary>Commits whatever is pending now, whatever the pause; true when nothing is left unsaved.</summary>
    public bool SaveNow()
    {
        if (_store.HasPendingChanges && !TakenOver)
            TryCommit();
        return Problem is null;
    }

    private void TryCommit()
    {
        try
        {
            _store.Commit();
        }
        catch (PreferenceSaveException e)
        {
            Failed(e);
            return;
        }
        Commits++;
        if (Problem is null)
            return;
        _log.Info($"Progress saved to {_failedPath} again, after {FailedAttempts} failed attempts.");
        Problem = null;
        Notice = null;
        FailedAttempts = 0;
    }

    private void Failed(PreferenceSaveException e)
    {
        if (e.IsTakenOver)
        {
            TakenOver = true;
            Problem = e.Reason;
            Notice = e.Reason;
            _log.Error(e.Reason + ".");
            return;
        }
        FailedAttempts++;
        _changesAtFailure = _store.Changes;
        _retryInterval = FailedAttempts == 1 ? FirstRetrySeconds : Math.Min(_retryInterval * 2, LongestRetrySeconds);
        _retryAt = _now + _retryInterval;
        if (Problem != e.Reason)
        {
            Problem = e.Reason;
            Notice = NoticePrefix + e.Reason;
        }
        // One line per run of failures: a full disk would otherwise fill the log with the same complaint.
        if (FailedAttempts == 1)
        {
            _failedPath = e.FilePath;
            _log.Error($"Progress can't be saved to {e.FilePath}: {e.Reason}. The game keeps the changes and tries again.");
        }
    }
}
