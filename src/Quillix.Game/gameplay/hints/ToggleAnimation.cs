// A two-state animation: one tween sequence played forward to flip and back to return.
using Quillix.Engine.Tweening;

namespace Quillix.GamePlay;

/// <summary>
/// Wraps a sequence as a switch between its two ends. Toggle starts playback toward the other end,
/// and the sequence's complete and rewind callbacks then record which end was reached. The flipped
/// state therefore changes when playback arrives, not when Toggle is called.
/// </summary>
public interface IToggleAnimation
{
    bool Toggle();

    void Toggle(bool active);

    void Reset();

    void Stop();
}

public class ToggleAnimation : IToggleAnimation
{
    public readonly Sequence _rotSequence;
    public bool _isFlipped;
    private readonly Action? _onEnd;
    private readonly Action? _onStart;

    public ToggleAnimation(Tween tween) : this(Wrap(tween), null, null) { }

    public ToggleAnimation(Sequence sequence) : this(sequence, null, null) { }

    public ToggleAnimation(Sequence sequence, Action? onEnd, Action? onStart)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        _rotSequence = sequence;
        _onEnd = onEnd;
        _onStart = onStart;
        // Kept alive through completion: it is played again and again, in both directions.
        sequence.SetAutoKill(false)
            .OnComplete(ReachedEnd)
            .OnRewind(ReachedStart);
        sequence.Pause();
    }

    public bool IsFlipped => _isFlipped;

    public bool IsPlaying => _rotSequence.IsPlaying;

    private static Sequence Wrap(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        return Tweens.Sequence().Append(tween);
    }

    /// <summary>
    /// The flag is set before the callback runs, so _onEnd already sees IsFlipped as true.
    /// </summary>
    private void ReachedEnd()
    {
        _isFlipped = true;
        _onEnd?.Invoke();
    }

    private void ReachedStart()
    {
        _isFlipped = false;
        _onStart?.Invoke();
    }

    /// <summary>
    /// Returns false and changes nothing while the sequence plays, so a quick second tap is dropped
    /// instead of turning a half-done flip around.
    /// </summary>
    public bool Toggle()
    {
        if (_rotSequence.IsPlaying) return false;
        if (_isFlipped) _rotSequence.SmoothRewind();
        else _rotSequence.Restart(includeDelay: true);
        return true;
    }

    public void Toggle(bool active)
    {
        if (_isFlipped == active) Toggle();
    }

    /// <summary>
    /// Clears the flag directly, without relying on the rewind callback.
    /// </summary>
    public void Reset()
    {
        _isFlipped = false;
        _rotSequence.Rewind();
    }

    /// <summary>
    /// The flag keeps the last end reached, so after a forward flip is stopped midway the next
    /// Toggle restarts it from the beginning.
    /// </summary>
    public void Stop() => _rotSequence.Pause();
}
