using System.Text.Json.Serialization;

namespace Torvin.SaveManager;

/// <summary>
/// The closed set of record types the JSON serializers may read and write. To store a new record
/// type, add a <c>[JsonSerializable(typeof(X))]</c> line here (and, if it is also held as a named
/// value of an object record, register a tag for it in <see cref="GenericValueTypes"/>).
/// Nothing outside this list can be created from stored data.
/// </summary>
[JsonSourceGenerationOptions(
    GenerationMode = JsonSourceGenerationMode.Metadata,
    IncludeFields = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    Converters = [
        typeof(Vector3JsonConverter),
        typeof(QuaternionJsonConverter),
        typeof(RoundTripDateTimeJsonConverter),
        typeof(NumericEnumJsonConverterFactory),
    ])]
[JsonSerializable(typeof(GenericKeyValuePair))]
[JsonSerializable(typeof(ObjectSaveData))]
[JsonSerializable(typeof(SavableObjectsControllerSaveData))]
[JsonSerializable(typeof(GameSaveData))]
[JsonSerializable(typeof(Dictionary<int, PlanetSaveData>))]
[JsonSerializable(typeof(PlayerSaveData))]
[JsonSerializable(typeof(ResourceControllerSaveData))]
[JsonSerializable(typeof(List<AreaRequirement>))]
[JsonSerializable(typeof(Dictionary<UpgradeTargetId, List<UpgradeTypeUpgradeLevelEntry>>))]
[JsonSerializable(typeof(PowerUpsSaveData))]
[JsonSerializable(typeof(IAPTransactionsSaveData))]
[JsonSerializable(typeof(CitizenHouseSaveData))]
[JsonSerializable(typeof(PlanetVillageSaveData))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(List<TutorialID>))]
internal sealed partial class SaveRecordJsonContext : JsonSerializerContext
{
}
