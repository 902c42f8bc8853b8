using Engine;

namespace Kestrel;

/// <summary>A key-to-value table kept as two parallel lists, so it saves with the record that holds it.</summary>
[Serializable]
public sealed class UniDictionary<Key, Value>
{
    public List<Key> keys = [];
    public List<Value> values = [];

    public void Add(Key key, Value value)
    {
        if (keys.Contains(key)) return;
        keys.Add(key);
        values.Add(value);
    }

    public void Remove(Key key)
    {
        int i = keys.IndexOf(key);
        if (i < 0) return;
        keys.RemoveAt(i);
        if (i < values.Count) values.RemoveAt(i);
    }

    public bool TryGetValue(Key key, out Value? value)
    {
        if (keys.Count != values.Count)
        {
            keys.Clear();
            values.Clear();
            value = default;
            return false;
        }
        int i = keys.IndexOf(key);
        value = i >= 0 ? values[i] : default;
        return i >= 0;
    }

    public void ChangeValue(Key key, Value value)
    {
        int i = keys.IndexOf(key);
        if (i >= 0 && i < values.Count) values[i] = value;
    }

    public void Test()
    {
        Log.Info("x aqui " + values.Count);
        // Lists edited by hand may differ in length: stop at the shorter one.
        for (int i = 0; i < values.Count && i < keys.Count; i++)
        {
            Log.Info(keys[i]?.ToString() ?? "");
            Log.Info(values[i]?.ToString() ?? "");
        }
    }
}
