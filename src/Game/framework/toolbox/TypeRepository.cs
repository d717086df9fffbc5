namespace Tabrel;

/// <summary>At most one object per type key; the key is always the call's type argument, never an argument's run-time class.</summary>
public class TypeRepository<TValue> where TValue : class
{
    private readonly Dictionary<Type, TValue> dataBase;

    public TypeRepository() => dataBase = new Dictionary<Type, TValue>();

    /// <summary>Uses dataBase itself, shared with the caller.</summary>
    public TypeRepository(Dictionary<Type, TValue> dataBase)
    {
        ArgumentNullException.ThrowIfNull(dataBase);
        this.dataBase = dataBase;
    }

    public T Get<T>() where T : class
    {
        if (!dataBase.TryGetValue(typeof(T), out TValue? value))
            throw new KeyNotFoundException($"TypeRepository<{typeof(TValue).Name}>: nothing is stored under {typeof(T).Name}.");
        return value as T ?? throw new InvalidCastException($"TypeRepository<{typeof(TValue).Name}>: the entry under {typeof(T).Name} is a {value.GetType().Name}.");
    }

    public bool HasType<T>() where T : TValue => dataBase.ContainsKey(typeof(T));

    /// <summary>Adds data under T only when T has no entry yet.</summary>
    public void TryCreateData<T>(T data) where T : TValue
    {
        ArgumentNullException.ThrowIfNull(data);
        dataBase.TryAdd(typeof(T), data);
    }

    /// <summary>Replaces the entry under T only when there is one.</summary>
    public void OverrideData<T>(T data) where T : TValue
    {
        ArgumentNullException.ThrowIfNull(data);
        if (dataBase.ContainsKey(typeof(T))) dataBase[typeof(T)] = data;
    }

    /// <summary>Removes the entry under T; data only selects T.</summary>
    public void Remove<T>(T? data) where T : TValue => dataBase.Remove(typeof(T));
}
