// The two-state animation that opens and closes a dialog: forwards to open, smoothly backwards to close.
using Quillix.Engine.Tweening;

namespace Quillix.Game;

/// <summary>
/// Plays one paused sequence forwards and back. Kept apart from the hint cards' flip animation so the
/// dialog base does not depend on the puzzle pad; both follow the same toggle rules.
/// </summary>
public sealed class DialogToggle
{
    private readonly Sequence _sequence;
    private bool _isFlipped;

    public DialogToggle(Sequence sequence, Action? onEnd, Action? onStart)
    {
        _sequence = sequence;
        _sequence.SetAutoKill(false);
        _sequence.OnComplete(() =>
        {
            _isFlipped = true;
            onEnd?.Invoke();
        });
        _sequence.OnRewind(() =>
        {
            _isFlipped = false;
            onStart?.Invoke();
        });
        _sequence.Pause();
    }

    /// <summary>The last completed run went forwards.</summary>
    public bool isFlipped => _isFlipped;

    public bool isPlaying => _sequence.IsPlaying;

    /// <summary>Refused (false) while playing; otherwise plays back from an open state or forwards from the start.</summary>
    public bool Toggle()
    {
        if (!_sequence.IsActive || _sequence.IsPlaying) return false;
        if (_isFlipped) _sequence.SmoothRewind();
        else _sequence.Restart();
        return true;
    }

    /// <summary>Back to the start at once, without callbacks.</summary>
    public void Reset()
    {
        _isFlipped = false;
        _sequence.Goto(0);
    }

    public void Stop() => _sequence.Pause();

    public void Kill() => _sequence.Kill();
}
