/// <summary>One bone of the aiming chain and how strongly it bends toward the target.</summary>
[Serializable]
public class HumanBoneDataEntry
{
    public HumanBodyBones humanBodyBone;
    public float weight;

    public HumanBoneDataEntry()
    {
    }

    public HumanBoneDataEntry(HumanBodyBones humanBodyBone, float weight)
    {
        this.humanBodyBone = humanBodyBone;
        this.weight = weight;
    }
}

/// <summary>
/// The bones of the astronaut's procedural rig that can bend. A bone's name is its rig object's name and
/// the key of its extra rotation on the animator.
/// </summary>
public enum HumanBodyBones
{
    Hips = 0,
    Spine = 1,
    Chest = 2,
    UpperChest = 3,
    Neck = 4,
    Head = 5,
}

public static class HumanBodyBonesNames
{
    /// <summary>Literal names so the per-frame path never formats an enum.</summary>
    public static string Of(HumanBodyBones bone) => bone switch
    {
        HumanBodyBones.Hips => nameof(HumanBodyBones.Hips),
        HumanBodyBones.Spine => nameof(HumanBodyBones.Spine),
        HumanBodyBones.Chest => nameof(HumanBodyBones.Chest),
        HumanBodyBones.UpperChest => nameof(HumanBodyBones.UpperChest),
        HumanBodyBones.Neck => nameof(HumanBodyBones.Neck),
        HumanBodyBones.Head => nameof(HumanBodyBones.Head),
        _ => ((int)bone).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
