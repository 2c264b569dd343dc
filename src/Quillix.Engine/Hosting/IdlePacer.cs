// How long a window host may wait before its next frame. While anything moves or the player acts,
// frames come at the frame rate; once the screen has been still for a moment, the host sleeps until
// the engine's next due work, with a slow heartbeat for what only an Update can tell (countdowns,
// polled conditions). Input must still wake the host at once: the pacer is used only with a waiter
// that returns early on input.
namespace Quillix.Engine.Hosting;

public sealed class IdlePacer(double frameSeconds, double quietSeconds = 0.5, double heartbeatSeconds = 0.25)
{
    private double _lastActivity = double.NegativeInfinity;

    public double FrameSeconds => frameSeconds;

    /// <summary>Still time after the last activity before frames slow down.</summary>
    public double QuietSeconds => quietSeconds;

    /// <summary>The longest wait between idle frames.</summary>
    public double HeartbeatSeconds => heartbeatSeconds;

    /// <summary>Something happened this frame (input, a frame drawn, a resize): keep the frame rate.</summary>
    public void NoteActivity(double now) => _lastActivity = Math.Max(_lastActivity, now);

    /// <summary>
    /// Seconds to wait from <paramref name="now"/> before the next frame, which began at
    /// <paramref name="frameStart"/>; <paramref name="dueIn"/> is the soonest known work, from now.
    /// Never less than what the frame rate leaves, never more than the heartbeat.
    /// </summary>
    public double WaitSeconds(double frameStart, double now, double dueIn)
    {
        var frameRest = Math.Max(0, frameStart + frameSeconds - now);
        if (now - _lastActivity < quietSeconds || dueIn <= frameSeconds) return frameRest;
        return Math.Max(frameRest, Math.Min(dueIn, heartbeatSeconds));
    }
}
