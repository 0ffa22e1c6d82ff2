using Domeworks.Engine;

namespace Torvin.VelkoSdk;

/// <summary>The first scene's starter: brings the outside services up, then opens the game scene.</summary>
public class VelkoSdkInitializer : Component
{
    public const int TargetFrameRate = 60;
    public const int GameSceneIndex = 1;

    /// <summary>Scene objects of the outside services, kept with the facade across scene loads.</summary>
    public List<SceneObject> serviceObjects = new();

    protected override void Awake()
    {
        var app = World.Current.App;
        app.TargetFrameRate = TargetFrameRate;
        app.VSync = false;

        var sdk = VelkoSdkBase.Instance;
        foreach (var serviceObject in serviceObjects)
        {
            if (!SceneObject.IsGone(serviceObject)) serviceObject.Transform.SetParent(sdk.Transform, true);
        }

        sdk.InitializeVelkoSdk(OnVelkoSdkReady);
    }

    private static void OnVelkoSdkReady()
    {
        if (VelkoSdkBase.InstanceOrNull?.Data.mediationDebugView == true)
            Log.Info("VelkoSdk debug view is not available on this platform; opening the game.");
        World.Current.Scenes.LoadScene(GameSceneIndex);
    }
}
