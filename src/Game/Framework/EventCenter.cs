using System.Text;

namespace Game.Framework;

/// <summary>
/// The message bus: callbacks registered under text keys, called when the key is broadcast.
/// Every key holds one ordered list of a single callback type, which is the key's signature;
/// adding, removing or broadcasting with another signature is refused with an error. Main
/// thread only.
/// </summary>
public static class EventCenter
{
    /// <summary>A listener was added or removed with the wrong signature, or for a key that has none.</summary>
    public sealed class ListenerException : Exception
    {
        public ListenerException(string msg)
            : base(msg)
        {
        }
    }

    /// <summary>A key was broadcast with other argument types than its listeners take.</summary>
    public sealed class BroadcastException : Exception
    {
        public BroadcastException(string msg)
            : base(msg)
        {
        }
    }

    // A null value is a key whose list is empty (a null handler was added).
    internal static readonly OrderedDictionary<string, Delegate?> mEventTable = new(StringComparer.Ordinal);

    internal static readonly List<string> mPermanentMessages = new();

    public static void AddListener(string eventType, CallbackE handler) => Add(eventType, handler);

    public static void AddListener<T>(string eventType, CallbackE<T> handler) => Add(eventType, handler);

    public static void AddListener<T, U>(string eventType, CallbackE<T, U> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V>(string eventType, CallbackE<T, U, V> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V, X>(string eventType, CallbackE<T, U, V, X> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V, X, Y>(string eventType, CallbackE<T, U, V, X, Y> handler) => Add(eventType, handler);

    public static void AddListener<T, U, V, X, Y, Z>(string eventType, CallbackE<T, U, V, X, Y, Z> handler) => Add(eventType, handler);

    public static void RemoveListener(string eventType, CallbackE handler) => Remove(eventType, handler);

    public static void RemoveListener<T>(string eventType, CallbackE<T> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U>(string eventType, CallbackE<T, U> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V>(string eventType, CallbackE<T, U, V> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V, X>(string eventType, CallbackE<T, U, V, X> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V, X, Y>(string eventType, CallbackE<T, U, V, X, Y> handler) => Remove(eventType, handler);

    public static void RemoveListener<T, U, V, X, Y, Z>(string eventType, CallbackE<T, U, V, X, Y, Z> handler) => Remove(eventType, handler);

    public static void Broadcast(string eventType) => Listeners<CallbackE>(eventType)?.Invoke();

    public static void Broadcast<T>(string eventType, T arg1) => Listeners<CallbackE<T>>(eventType)?.Invoke(arg1);

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2) => Listeners<CallbackE<T, U>>(eventType)?.Invoke(arg1, arg2);

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3) =>
        Listeners<CallbackE<T, U, V>>(eventType)?.Invoke(arg1, arg2, arg3);

    public static void Broadcast<T, U, V, X>(string eventType, T arg1, U arg2, V arg3, X arg4) =>
        Listeners<CallbackE<T, U, V, X>>(eventType)?.Invoke(arg1, arg2, arg3, arg4);

    public static void Broadcast<T, U, V, X, Y>(string eventType, T arg1, U arg2, V arg3, X arg4, Y arg5) =>
        Listeners<CallbackE<T, U, V, X, Y>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5);

    public static void Broadcast<T, U, V, X, Y, Z>(string eventType, T arg1, U arg2, V arg3, X arg4, Y arg5, Z arg6) =>
        Listeners<CallbackE<T, U, V, X, Y, Z>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5, arg6);

    /// <summary>Drops a key with all its listeners; an unknown key is no error.</summary>
    public static void RemoveAllListener(string eventType) => mEventTable.Remove(eventType);

    /// <summary>Lets a key survive <see cref="Cleanup"/>.</summary>
    public static void MarkAsPermanent(string eventType) => mPermanentMessages.Add(eventType);

    /// <summary>Drops every key that was not marked permanent.</summary>
    public static void Cleanup()
    {
        var doomed = new List<string>();
        foreach (var key in mEventTable.Keys)
        {
            if (!mPermanentMessages.Contains(key, StringComparer.Ordinal))
            {
                doomed.Add(key);
            }
        }
        foreach (var key in doomed)
        {
            mEventTable.Remove(key);
        }
    }

    /// <summary>Writes one log line per key: the key and its callback type.</summary>
    public static void PrEstringEventTable()
    {
        foreach (var (key, list) in mEventTable)
        {
            Runtime.Log.Info("\t\t\t" + key + "\t\t" + (list == null ? string.Empty : CallbackName(list.GetType())));
        }
    }

    public static void OnListenerAdding(string eventType, Delegate? listenerBeingAdded)
    {
        if (!mEventTable.TryGetValue(eventType, out var current))
        {
            mEventTable.Add(eventType, null);
            return;
        }
        if (current != null && listenerBeingAdded != null && current.GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType,
                CallbackName(current.GetType()),
                CallbackName(listenerBeingAdded.GetType())));
        }
    }

    public static void OnListenerRemoving(string eventType, Delegate? listenerBeingRemoved)
    {
        if (!mEventTable.TryGetValue(eventType, out var current))
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener for type \"{0}\" but Messenger doesn't know about this event type.", eventType));
        }
        if (current == null)
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with for event type \"{0}\" but current listener is null.", eventType));
        }
        if (listenerBeingRemoved != null && current.GetType() != listenerBeingRemoved.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType,
                CallbackName(current.GetType()),
                CallbackName(listenerBeingRemoved.GetType())));
        }
    }

    public static void OnListenerRemoved(string eventType)
    {
        if (mEventTable.TryGetValue(eventType, out var current) && current == null)
        {
            mEventTable.Remove(eventType);
        }
    }

    /// <summary>The shared first step of every broadcast. A broadcast that nobody hears is allowed, so it checks nothing.</summary>
    public static void OnBroadcasting(string eventType)
    {
    }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new(string.Format("Broadcasting message \"{0}\" but listeners have a different signature than the broadcaster.", eventType));

    /// <summary>
    /// A callback type's name with its argument types ("CallbackE", "CallbackE&lt;Single&gt;",
    /// "CallbackE&lt;String,List&lt;Int32&gt;&gt;"), so two signatures never print alike.
    /// </summary>
    internal static string CallbackName(Type type)
    {
        if (!type.IsGenericType)
        {
            return type.Name;
        }
        var sb = new StringBuilder();
        var name = type.Name;
        var tick = name.IndexOf('`');
        sb.Append(tick < 0 ? name : name[..tick]).Append('<');
        var args = type.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append(CallbackName(args[i]));
        }
        return sb.Append('>').ToString();
    }

    internal static void ResetForTests()
    {
        mEventTable.Clear();
        mPermanentMessages.Clear();
    }

    private static void Add(string eventType, Delegate? handler)
    {
        OnListenerAdding(eventType, handler);
        mEventTable[eventType] = Delegate.Combine(mEventTable[eventType], handler);
    }

    private static void Remove(string eventType, Delegate? handler)
    {
        OnListenerRemoving(eventType, handler);
        mEventTable[eventType] = Delegate.Remove(mEventTable[eventType], handler);
        OnListenerRemoved(eventType);
    }

    // The list as it stands when the broadcast starts: handlers that change the table while it
    // runs change it for later broadcasts only (a delegate list never changes in place).
    private static TCallback? Listeners<TCallback>(string eventType) where TCallback : Delegate
    {
        OnBroadcasting(eventType);
        if (!mEventTable.TryGetValue(eventType, out var current))
        {
            return null;
        }
        return current as TCallback ?? throw CreateBroadcastSignatureException(eventType);
    }
}
