// The push inbox the game reads: this install's pending messages, fetched and acknowledged through the
// client in use. The null version has none (offline, and every test that wires nothing).
namespace Quillix.Game.Notifications;

/// <summary>One message from the inbox: its server id, the texts, and its data map (texts only).</summary>
public sealed record PushMessage(long Id, string Title, string Body, IReadOnlyDictionary<string, string> Data)
{
    /// <summary>The "special_gifts" text of the data map, if any.</summary>
    public string? Gift => Data.TryGetValue(Const.Special_Gifts, out var gift) ? gift : null;
}

public interface IPushInbox
{
    /// <summary>Most messages one fetch answers; a full page may leave more pending.</summary>
    const int PageSize = 100;

    /// <summary>Adds a topic to this install's registration.</summary>
    void Subscribe(string topic);

    /// <summary>Fetches the pending messages, oldest first; <paramref name="onMessages"/> runs on the main thread, with null when the inbox cannot be reached.</summary>
    void Fetch(Action<IReadOnlyList<PushMessage>?> onMessages);

    /// <summary>Tells the inbox these messages were opened; <paramref name="done"/> gets true once it has them.</summary>
    void Acknowledge(IReadOnlyList<long> ids, Action<bool> done);

    /// <summary>Raised on the main thread when this install got a new registration (the token itself stays in the client).</summary>
    event Action? Registered;
}

public sealed class NullPushInbox : IPushInbox
{
    public void Subscribe(string topic) { }

    public void Fetch(Action<IReadOnlyList<PushMessage>?> onMessages) => onMessages(null);

    public void Acknowledge(IReadOnlyList<long> ids, Action<bool> done) => done(false);

    public event Action? Registered { add { } remove { } }
}

/// <summary>The inbox in use; the composition root sets the real one.</summary>
public static class PushServices
{
    public static IPushInbox Inbox { get; set; } = new NullPushInbox();

    static PushServices() => GameState.Register(static () => Inbox = new NullPushInbox());
}
