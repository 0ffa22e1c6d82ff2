using Domeworks.Engine;
using Torvin.SaveManager;

/// <summary>
/// Puts a list of completed tutorials into a store before a game starts on it, encoded as the save manager
/// writes it. For tests and development runs that begin after the first play; the game itself never calls it.
/// </summary>
public static class CompletedTutorialsSeed
{
    /// <summary>Writes <paramref name="ids"/> under the tutorials' key unless the store holds that key already.</summary>
    public static bool WriteIfAbsent(IKeyValueStore store, params TutorialID[] ids)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(TutorialManager.SaveKey)) return false;
        var text = new OSerializer().Serialize(new List<TutorialID>(ids));
        var passPhrase = SavePassPhraseSetting.Resolve(null, Environment.GetEnvironmentVariable);
        store.SetString(TutorialManager.SaveKey, new Md5Encryptor(passPhrase).Encrypt(text));
        store.Flush();
        return true;
    }
}
