// Connectivity as the operating system sees its network interfaces, with a setting to play offline.
using System.Net.NetworkInformation;
using Quillix.Engine;

namespace Quillix.Game;

public static class KvInternet
{
    /// <summary>Environment switch that starts the game forced offline ("1" or "true").</summary>
    public const string ForceOfflineVariable = "QUILLIX_OFFLINE";

    /// <summary>The last answer given; the change event fires only when a check differs from it.</summary>
    public static bool OldStatus;

    public static event Action<bool>? OnInternetReachability;

    /// <summary>While set every check answers offline, whatever the interfaces say.</summary>
    public static bool ForceOffline { get; set; }

    /// <summary>Stands in for the whole probe, cache included, in tests.</summary>
    internal static Func<bool>? ProbeOverride;

    /// <summary>The interface query under the cache; tests put a stand-in here to drive the real probe path.</summary>
    internal static Func<bool> InterfaceQuery = InterfacesUp;

    // The interface list costs a system call; features check it often, so one answer serves a second.
    // No answer yet is its own state: a sentinel time would overflow the age sum.
    private static bool _hasProbed;
    private static long _probedAt;
    private static bool _probed;
    internal const long ProbeCacheMs = 1000;

    static KvInternet()
    {
        Reset();
        GameState.Register(Reset);
    }

    public static bool Status => CheckInternet();

    /// <summary>Whether the device has a usable network; a change from the last answer is announced.</summary>
    public static bool CheckInternet()
    {
        var now = !ForceOffline && Probe();
        if (now != OldStatus)
        {
            OldStatus = now;
            SafeRaise.Raise(OnInternetReachability, now, nameof(OnInternetReachability));
        }
        return now;
    }

    private static bool Probe()
    {
        if (ProbeOverride is { } probe) return probe();
        var tick = Environment.TickCount64;
        if (_hasProbed && tick - _probedAt < ProbeCacheMs) return _probed;
        _probed = InterfaceQuery();
        _probedAt = tick;
        _hasProbed = true;
        return _probed;
    }

    /// <summary>Any interface that is up and is neither the loopback nor a tunnel with nowhere to go.</summary>
    internal static bool InterfacesUp()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                return true;
            }
            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or InvalidOperationException)
        {
            Log.Warning("[Internet] The network interfaces could not be read: " + e.Message);
            return false;
        }
    }

    private static bool ForcedByEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(ForceOfflineVariable);
        return value is not null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
    }

    private static void Reset()
    {
        OldStatus = false;
        OnInternetReachability = null;
        ForceOffline = ForcedByEnvironment();
        ProbeOverride = null;
        InterfaceQuery = InterfacesUp;
        _hasProbed = false;
        _probedAt = 0;
        _probed = false;
    }
}
