// Keyed publish/subscribe: each key holds one immutable multicast list of listeners, called synchronously by Send.
namespace Plume.Host;

public sealed class NotifyCenter<K, T> where K : notnull
{
    readonly Dictionary<K, Action<T>> dele_NotifyDictionary = new();

    public int Count => dele_NotifyDictionary.Count;

    /// <summary>A live view of the keys that have at least one listener.</summary>
    public ICollection<K> Keys => dele_NotifyDictionary.Keys;

    public void Register(K command, Action<T> function)
    {
        dele_NotifyDictionary[command] = dele_NotifyDictionary.TryGetValue(command, out var list)
            ? (Action<T>)Delegate.Combine(list, function)
            : function;
    }

    /// <summary>True when the key has any listener; the function is not compared.</summary>
    public bool HasRegister(K command, Action<T>? function) => dele_NotifyDictionary.ContainsKey(command);

    /// <summary>Removes the last registration of the function under the key, and the key once it has none left.</summary>
    public void RemoveNotify(K command, Action<T>? function)
    {
        if (function == null || !dele_NotifyDictionary.TryGetValue(command, out var list)) return;
        var rest = (Action<T>?)Delegate.Remove(list, function);
        if (rest == null) dele_NotifyDictionary.Remove(command);
        else dele_NotifyDictionary[command] = rest;
    }

    public void RemoveCommand(K command) => dele_NotifyDictionary.Remove(command);

    /// <summary>Calls the key's listeners in registration order; changes made meanwhile apply to later sends.</summary>
    public void Send(K command, T param)
    {
        if (dele_NotifyDictionary.TryGetValue(command, out var list)) list(param);
    }

    public void RemoveAll() => dele_NotifyDictionary.Clear();

    /// <summary>Removes every registration the predicate picks, and the keys left with none.</summary>
    public void RemoveWhere(Func<Action<T>, bool> picked)
    {
        foreach (var key in dele_NotifyDictionary.Keys.ToList())
        {
            Action<T>? rest = null;
            foreach (var one in dele_NotifyDictionary[key].GetInvocationList().Cast<Action<T>>())
                if (!picked(one)) rest = (Action<T>?)Delegate.Combine(rest, one);
            if (rest == null) dele_NotifyDictionary.Remove(key);
            else dele_NotifyDictionary[key] = rest;
        }
    }
}
