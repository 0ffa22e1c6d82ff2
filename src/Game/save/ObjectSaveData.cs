using System.Numerics;

/// <summary>The saved state of one placed object: a fixed identifier and its named values.</summary>
public class ObjectSaveData
{
    public string guid = NewGuidText();
    public string? savableObjectsControllerId;
    public string? objectSpawnID;
    public Vector3 position;

    // All components zero, not the identity: "never written" stays recognisable.
    public Quaternion rotation;
    public int numOfFramesWaitingBeforeLoad = 1;
    public List<GenericKeyValuePair> genericValues = new();

    /// <summary>Gives the record a new random identifier.</summary>
    public void CreateGUID() => guid = NewGuidText();

    public void SetSavableObjectsControllerId(string id) => savableObjectsControllerId = id;

    public bool IsKeyExists(string key) => IndexOf(key) >= 0;

    /// <summary>The value of the first pair with this key, or null when there is none.</summary>
    public object? GetValueByKey(string key)
    {
        int index = IndexOf(key);
        return index >= 0 ? genericValues[index].Value : null;
    }

    public void AddGenericValue(string key, object? value) => genericValues.Add(new GenericKeyValuePair(key, value));

    /// <summary>Replaces the value of the first pair with this key; does nothing when there is none.</summary>
    public void ChangeGenericValue(string key, object? value)
    {
        int index = IndexOf(key);
        if (index >= 0)
        {
            genericValues[index].Value = value;
        }
    }

    /// <summary>Changes the value in place when the key exists, else appends a pair.</summary>
    public void SetGenericValue(string key, object? value)
    {
        int index = IndexOf(key);
        if (index >= 0)
        {
            genericValues[index].Value = value;
        }
        else
        {
            AddGenericValue(key, value);
        }
    }

    private int IndexOf(string key)
    {
        for (int i = 0; i < genericValues.Count; i++)
        {
            if (string.Equals(genericValues[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string NewGuidText() => Guid.NewGuid().ToString("D");
}
