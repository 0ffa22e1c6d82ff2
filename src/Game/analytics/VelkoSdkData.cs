/*
 * Keeps the facade's settings as plain fields and fills them from JSON text. Apply parses the
 * whole text, checks that the root is an object, then hands each field by reference to a Read
 * overload that overwrites it only when a value of the right JSON kind is present.
 * VelkoSdkBase.ApplyConfiguration copies the ad unit ids for the running platform only after Apply
 * returns true, and VelkoSdkBase.Redact walks SecretValues to mask texts.
 */
using System.Text.Json;
using Domeworks.Engine;

namespace Torvin.VelkoSdk;

/// <summary>
/// The facade's settings, read from the "VelkoSdkData" JSON resource. A value missing from the text keeps
/// what was there before, so a partial or unreadable resource never blanks the settings.
/// </summary>
public sealed class VelkoSdkData
{
    /// <summary>
    /// Field names double as JSON keys through nameof, so renaming one stops an existing resource
    /// from filling it. They are fields, not properties, because Read takes them by ref.
    /// </summary>
    public bool mediationDebugView;
    public bool mediationTestMode;
    public string mediationSdkKey = "";
    public string attributionAppToken = "";
    public bool attributionTestMode;
    public string attributionFirstLaunchEventToken = "";
    public string ratingUrlAndroid = "";
    public string ratingUrlIos = "";
    public string appleAppId = "";
    public string trackingPermissionDescription = "";
    /// <summary>
    /// Both platforms' ids are held here; the facade picks one set by comparing the app's platform
    /// with "iOS", and anything else gets the Android set.
    /// </summary>
    public string bannerAdUnitIdAndroid = "";
    public string interstitialAdUnitIdAndroid = "";
    public string rewardedAdUnitIdAndroid = "";
    public string bannerAdUnitIdIos = "";
    public string interstitialAdUnitIdIos = "";
    public string rewardedAdUnitIdIos = "";

    /// <summary>The values that must never leave the facade: the SDK key, the attribution tokens and every ad unit id.</summary>
    public IEnumerable<string> SecretValues()
    {
        // Values are yielded lazily from the current fields, so unset ones come out empty and the
        // caller must skip them, as Redact does. A new key or token needs a line here as well as
        // in Apply, or Redact will not mask it.
        yield return mediationSdkKey;
        yield return attributionAppToken;
        yield return attributionFirstLaunchEventToken;
        yield return bannerAdUnitIdAndroid;
        yield return interstitialAdUnitIdAndroid;
        yield return rewardedAdUnitIdAndroid;
        yield return bannerAdUnitIdIos;
        yield return interstitialAdUnitIdIos;
        yield return rewardedAdUnitIdIos;
    }

    /// <summary>Reads the values present in <paramref name="json"/>; false (and a warning) when it can't be read.</summary>
    public bool Apply(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning("VelkoSdkData Is Empty! Previous Settings Are Kept.");
            return false;
        }

        try
        {
            // Parsing finishes before any field is touched, so text cut off halfway throws here
            // and changes nothing.
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            // TryGetProperty throws on a root that is not an object, such as [] or 5, and the
            // catch below handles only JsonException.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("VelkoSdkData Is Not An Object! Previous Settings Are Kept.");
                return false;
            }

            Read(root, nameof(mediationDebugView), ref mediationDebugView);
            Read(root, nameof(mediationTestMode), ref mediationTestMode);
            Read(root, nameof(mediationSdkKey), ref mediationSdkKey);
            Read(root, nameof(attributionAppToken), ref attributionAppToken);
            Read(root, nameof(attributionTestMode), ref attributionTestMode);
            Read(root, nameof(attributionFirstLaunchEventToken), ref attributionFirstLaunchEventToken);
            Read(root, nameof(ratingUrlAndroid), ref ratingUrlAndroid);
            Read(root, nameof(ratingUrlIos), ref ratingUrlIos);
            Read(root, nameof(appleAppId), ref appleAppId);
            Read(root, nameof(trackingPermissionDescription), ref trackingPermissionDescription);
            Read(root, nameof(bannerAdUnitIdAndroid), ref bannerAdUnitIdAndroid);
            Read(root, nameof(interstitialAdUnitIdAndroid), ref interstitialAdUnitIdAndroid);
            Read(root, nameof(rewardedAdUnitIdAndroid), ref rewardedAdUnitIdAndroid);
            Read(root, nameof(bannerAdUnitIdIos), ref bannerAdUnitIdIos);
            Read(root, nameof(interstitialAdUnitIdIos), ref interstitialAdUnitIdIos);
            Read(root, nameof(rewardedAdUnitIdIos), ref rewardedAdUnitIdIos);
            // True means the text was readable, not that something changed: {} also returns true
            // with every field as it was.
            return true;
        }
        catch (JsonException ex)
        {
            Log.Warning("VelkoSdkData Could Not Be Read! Previous Settings Are Kept. (" + ex.Message + ")");
            return false;
        }
    }

    /// <summary>
    /// Only a literal true or false counts; "true" in quotes or 1 leaves the field alone. Key
    /// matching is case-sensitive.
    /// </summary>
    private static void Read(JsonElement root, string name, ref bool field)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            field = value.GetBoolean();
    }

    /// <summary>
    /// Null, numbers and other kinds keep the old value, so an id written as 123 without quotes is
    /// ignored, while "" is a string and does replace it.
    /// </summary>
    private static void Read(JsonElement root, string name, ref string field)
    {
        if (root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String) field = value.GetString() ?? field;
    }
}
