using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// Collects what a loader had to drop or clamp in one stored record, then says so in one warning naming the
/// record's key, and keeps the stored text aside before the repaired record replaces it.
/// </summary>
public sealed class SaveRecordRepair
{
    private readonly string _key;
    private List<string>? _notes;

    public SaveRecordRepair(string key) => _key = key;

    public bool HasNotes => _notes is not null;

    public void Note(string what) => (_notes ??= new List<string>()).Add(what);

    /// <summary><paramref name="value"/> when it is a finite number, else <paramref name="fallback"/> (noted).</summary>
    public float Finite(float value, float fallback, string what)
    {
        if (float.IsFinite(value)) return value;
        Note($"{what} {value} read as {fallback}");
        return fallback;
    }

    /// <summary><paramref name="value"/> within [<paramref name="min"/>, <paramref name="max"/>]; a change is noted.</summary>
    public int Clamp(int value, int min, int max, string what)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value) Note($"{what} {value} read as {clamped}");
        return clamped;
    }

    /// <summary><paramref name="value"/> within [<paramref name="min"/>, <paramref name="max"/>], non-finite as <paramref name="min"/>; a change is noted.</summary>
    public float Clamp(float value, float min, float max, string what)
    {
        var clamped = float.IsFinite(value) ? Math.Clamp(value, min, max) : min;
        if (!clamped.Equals(value)) Note($"{what} {value} read as {clamped}");
        return clamped;
    }

    /// <summary>One warning for everything noted, and the stored text kept aside; nothing when all was in order.</summary>
    public void Report()
    {
        if (_notes is null) return;
        Log.Warning($"Save Data Repaired! Key => {_key}: {string.Join("; ", _notes)}");
        var manager = SaveManager.Instance;
        if (manager is not null && !Component.IsGone(manager)) manager.KeepDamagedRecord(_key);
        _notes = null;
    }
}
