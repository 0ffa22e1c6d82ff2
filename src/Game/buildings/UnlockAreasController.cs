using Domeworks.Engine;

/// <summary>One unlock area of the planet and the group it belongs to.</summary>
public class UnlockAreaIdUnlockAreaEntry
{
    public UnlockAreaId UnlockAreaId;
    public SceneObject? UnlockArea;

    public UnlockAreaIdUnlockAreaEntry()
    {
    }

    public UnlockAreaIdUnlockAreaEntry(UnlockAreaId unlockAreaId, SceneObject unlockArea)
    {
        UnlockAreaId = unlockAreaId;
        UnlockArea = unlockArea;
    }
}

/// <summary>The planet's unlock areas by group, so tutorials can switch groups of them on and off.</summary>
public class UnlockAreasController : Component
{
    public List<UnlockAreaIdUnlockAreaEntry> unlockAreaEntries = new();

    /// <summary>Every area whose id holds all bits of <paramref name="unlockAreaId"/>; <see cref="UnlockAreaId.None"/> matches all.</summary>
    public void ActivateUnlockAreas(UnlockAreaId unlockAreaId, bool activate)
    {
        foreach (var entry in unlockAreaEntries)
        {
            if (entry is null || SceneObject.IsGone(entry.UnlockArea)) continue;
            if ((entry.UnlockAreaId & unlockAreaId) == unlockAreaId) entry.UnlockArea!.SetActive(activate);
        }
    }

    public void ActivateAllUnlockAreas(bool activate)
    {
        foreach (var entry in unlockAreaEntries)
        {
            if (entry is not null && !SceneObject.IsGone(entry.UnlockArea)) entry.UnlockArea!.SetActive(activate);
        }
    }

    /// <summary>The first area whose id is exactly <paramref name="unlockAreaId"/>, or none.</summary>
    public SceneObject? GetUnlockAreaById(UnlockAreaId unlockAreaId)
    {
        foreach (var entry in unlockAreaEntries)
        {
            if (entry is not null && entry.UnlockAreaId == unlockAreaId && !SceneObject.IsGone(entry.UnlockArea)) return entry.UnlockArea;
        }

        return null;
    }
}
