/*
 * Delivers named messages synchronously to subscribed delegates, with overloads for zero to three
 * arguments. The AddListener overloads meet in Subscribe, which combines the callbacks of a name
 * into one multicast delegate; the RemoveListener overloads meet in Unsubscribe, which takes them
 * out again. BroadMessage looks the name up and calls the stored delegate only if its type fits
 * the arguments. All of them share one dictionary per engine world, so a name must be subscribed
 * before it is broadcast or removed in that same world.
 */
using Beatweight.Engine;

namespace Beatweight.Core;

/// <summary>
/// The string-keyed message bus between gameplay and screens. A name is bound to one callback
/// type; misuse writes an error line and does nothing else.
/// </summary>
public static class MessageManager
{
    public delegate void CallBack();

    public delegate void CallBack<T>(T arg1);

    public delegate void CallBack<T, U>(T arg1, U arg2);

    public delegate void CallBack<T, U, V>(T arg1, U arg2, V arg3);

    private const string TypeMismatch = "the call Back is null, the callBack type is not same";

    private static readonly WorldLocal<Dictionary<string, Delegate?>> messagesOfWorld = new(static () => []);

    // Each engine world has its own subscriptions.
    private static Dictionary<string, Delegate?> messageDic => messagesOfWorld.Value;

    public static void AddListener(string messageName, CallBack callBack) => Subscribe(messageName, callBack);

    public static void AddListener<T>(string messageName, CallBack<T> callBack) => Subscribe(messageName, callBack);

    public static void AddListener<T, U>(string messageName, CallBack<T, U> callBack) => Subscribe(messageName, callBack);

    public static void AddListener<T, U, V>(string messageName, CallBack<T, U, V> callBack) => Subscribe(messageName, callBack);

    public static void BroadMessage(string messageName)
    {
        if (!TryGetEntry(messageName, out Delegate? stored))
            return;
        // Delegates are immutable, so a listener that subscribes or unsubscribes during the call
        // changes only later broadcasts. Listeners run in subscription order, and an exception
        // from one skips the rest and reaches the broadcaster.
        if (stored is CallBack callBack)
            callBack();
        else
            Log.Error(TypeMismatch + messageName);
    }

    public static void BroadMessage<T>(string messageName, T t)
    {
        if (!TryGetEntry(messageName, out Delegate? stored))
            return;
        // The match is on the exact argument type, with no numeric conversion: broadcasting the
        // literal 1 infers int and misses a CallBack<float>, so 1f is needed there.
        if (stored is CallBack<T> callBack)
            callBack(t);
        else
            Log.Error(TypeMismatch + messageName);
    }

    public static void BroadMessage<T, U>(string messageName, T t, U u)
    {
        if (!TryGetEntry(messageName, out Delegate? stored))
            return;
        if (stored is CallBack<T, U> callBack)
            callBack(t, u);
        else
            Log.Error(TypeMismatch + messageName);
    }

    public static void BroadMessage<T, U, V>(string messageName, T t, U u, V v)
    {
        if (!TryGetEntry(messageName, out Delegate? stored))
            return;
        if (stored is CallBack<T, U, V> callBack)
            callBack(t, u, v);
        else
            Log.Error(TypeMismatch + messageName);
    }

    public static void RemoveListener(string messageName, CallBack callBack)
    {
        // Unsubscribe reads the dictionary by indexer, which throws on an absent key, so the name
        // is checked first.
        if (!IsExist(messageName))
        {
            Log.Error("the message name is not exist" + messageName);
            return;
        }
        Unsubscribe(messageName, callBack);
    }

    public static void RemoveListener<T>(string messageName, CallBack<T> callBack)
    {
        if (!IsExist(messageName))
        {
            Log.Error("the message name is not exist" + messageName);
            return;
        }
        Unsubscribe(messageName, callBack);
    }

    public static void RemoveListener<T, U>(string messageName, CallBack<T, U> callBack)
    {
        if (!IsExist(messageName))
        {
            Log.Error("the message name is not exist " + messageName);
            return;
        }
        Unsubscribe(messageName, callBack);
    }

    public static void RemoveListener<T, U, V>(string messageName, CallBack<T, U, V> callBack)
    {
        if (!IsExist(messageName))
            return;
        Unsubscribe(messageName, callBack);
    }

    /// <summary>
    /// Also forgets the callback type each name was bound to, so the next subscriber of a name sets
    /// it anew.
    /// </summary>
    public static void ClearAllMessage() => messageDic.Clear();

    private static bool IsExist(string messageName) => messageDic.ContainsKey(messageName);

    private static void Subscribe(string messageName, Delegate callBack)
    {
        if (!OnAddListener(messageName, callBack))
            return;
        // OnAddListener has made sure the key exists, so the indexer read cannot throw. Combine
        // appends without looking for duplicates: a callback added twice runs twice per broadcast
        // and needs two removals.
        messageDic[messageName] = Delegate.Combine(messageDic[messageName], callBack);
    }

    // The type check before a subscription: a name keeps the callback type of its first subscriber.
    private static bool OnAddListener(string messageName, Delegate callBack)
    {
        if (!messageDic.TryGetValue(messageName, out Delegate? stored))
        {
            messageDic.Add(messageName, null);
            return true;
        }
        // Combine throws on delegates of different types, so they are compared beforehand.
        // CallBack<int> and CallBack<float> count as different.
        if (stored is not null && stored.GetType() != callBack.GetType())
        {
            Log.Error("the messageName is exist" + messageName);
            return false;
        }
        return true;
    }

    private static void Unsubscribe(string messageName, Delegate callBack)
    {
        // Delegate.Remove throws on a callback of another type; a wrong removal only gets a line.
        Delegate? stored = messageDic[messageName];
        if (stored is not null && stored.GetType() != callBack.GetType())
        {
            Log.Error("the callBack type is not same, nothing removed from " + messageName);
            return;
        }
        // Remove takes out only the last match: A, B, A without A leaves A, B. A callback that was
        // not subscribed leaves the list as it was, and the result is null once nothing remains.
        messageDic[messageName] = Delegate.Remove(messageDic[messageName], callBack);
        OnRemoveCallBack(messageName);
    }

    private static void OnRemoveCallBack(string messageName)
    {
        // Dropping the emptied name releases its type binding, so a name that held CallBack<int>
        // can next take CallBack<float>.
        if (messageDic[messageName] is null)
            messageDic.Remove(messageName);
        // Meant: every unsubscribe writes the number of names left as an error line, as the game always has.
        Log.Error(messageDic.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // The stored entry of a name, or false after logging that nobody subscribed to it.
    private static bool TryGetEntry(string messageName, out Delegate? stored)
    {
        // True means only that the name has an entry; the caller still has to check the delegate's
        // type.
        if (messageDic.TryGetValue(messageName, out stored))
            return true;
        Log.Error("the message name is not exist" + messageName);
        return false;
    }
}
