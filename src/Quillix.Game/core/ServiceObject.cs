// The long-lived services that live under the shared "SingletonObjects" (countdowns, the missions' loader
// and watcher, the riddle reports): one object each, made on first use and kept across scene loads.
using Quillix.Engine;

namespace Quillix.Game;

internal static class ServiceObject
{
    /// <summary>The live service, or a new one; none (and <paramref name="failure"/> in the log) when it cannot be made.</summary>
    internal static T? Get<T>(ref T? live, string objectName, string failure) where T : Behaviour, new()
    {
        if (EngineObject.Exists(live) && !live.IsDestroyPending) return live;
        try
        {
            var go = new GameObject(objectName, SingletonContainer.Get().transform);
            return live = go.AddComponent<T>();
        }
        catch (Exception e)
        {
            Log.Exception(e, failure);
            return null;
        }
    }

    /// <summary>In a service's Awake: a second one destroys itself; answers whether <paramref name="self"/> is the service.</summary>
    internal static bool Claim<T>(ref T? live, T self) where T : Behaviour
    {
        if (EngineObject.Exists(live) && live != self && !live.IsDestroyPending)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        live = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}
