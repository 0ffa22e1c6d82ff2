using System.Diagnostics.CodeAnalysis;

namespace Torvin.SaveManager;

/// <summary>
/// The closed table of types a named value of an object record (<see cref="GenericKeyValuePair.Value"/>)
/// may hold, each under a fixed tag written next to the value. Tags are ours, never CLR type names,
/// so stored data can only pick a type from this table. A record type registered here must also
/// be listed in <see cref="SaveRecordJsonContext"/>, or writing it throws
/// <see cref="NotSupportedException"/>.
/// </summary>
public static class GenericValueTypes
{
    public const string BoolTag = "bool";
    public const string IntTag = "int";
    public const string LongTag = "long";
    public const string FloatTag = "float";
    public const string DoubleTag = "double";
    public const string StringTag = "string";

    /// <summary>An unlock area's requirements with what is still owed ("resourceSpent").</summary>
    public const string AreaRequirementsTag = "areaRequirements";

    /// <summary>A house's level and citizens ("citizenHouseSaveData").</summary>
    public const string CitizenHouseTag = "citizenHouse";

    /// <summary>A village's money stack ("villageSaveData").</summary>
    public const string PlanetVillageTag = "planetVillage";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> TypeByTag = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> TagByType = new();

    static GenericValueTypes()
    {
        Add(BoolTag, typeof(bool));
        Add(IntTag, typeof(int));
        Add(LongTag, typeof(long));
        Add(FloatTag, typeof(float));
        Add(DoubleTag, typeof(double));
        Add(StringTag, typeof(string));
        Add(AreaRequirementsTag, typeof(List<AreaRequirement>));
        Add(CitizenHouseTag, typeof(CitizenHouseSaveData));
        Add(PlanetVillageTag, typeof(PlanetVillageSaveData));
        // The game's record-valued named values are registered by their owners, e.g.
        // Register<CitizenHouseSaveData>("citizenHouse"). A tag, once shipped, never changes.
    }

    /// <summary>
    /// Registers a record type under a fixed tag. Registering the same pair again does nothing.
    /// </summary>
    /// <exception cref="ArgumentException">The tag is empty, or the tag or type is already registered differently.</exception>
    public static void Register<T>(string tag)
        where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        lock (Gate)
        {
            bool tagKnown = TypeByTag.TryGetValue(tag, out Type? knownType);
            bool typeKnown = TagByType.TryGetValue(typeof(T), out string? knownTag);
            if (tagKnown && knownType == typeof(T))
            {
                return;
            }

            if (tagKnown)
            {
                throw new ArgumentException($"The value tag '{tag}' is already used by {knownType!.FullName}.", nameof(tag));
            }

            if (typeKnown)
            {
                throw new ArgumentException($"{typeof(T).FullName} is already registered as '{knownTag}'.", nameof(tag));
            }

            Add(tag, typeof(T));
        }
    }

    public static bool TryGetTag(Type type, [NotNullWhen(true)] out string? tag)
    {
        lock (Gate)
        {
            return TagByType.TryGetValue(type, out tag);
        }
    }

    public static bool TryGetType(string tag, [NotNullWhen(true)] out Type? type)
    {
        lock (Gate)
        {
            return TypeByTag.TryGetValue(tag, out type);
        }
    }

    private static void Add(string tag, Type type)
    {
        TypeByTag.Add(tag, type);
        TagByType.Add(type, tag);
    }
}
