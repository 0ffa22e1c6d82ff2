using System.Collections;
using Domeworks.Engine;

/// <summary>
/// Starts the online services behind the custom analytics events when the game starts. It never holds the
/// game up: the start runs in the background, and a failure only leaves its message in the log.
/// </summary>
public class AnalyticsServicesController : Component
{
    public const string InitializedLine = "Online services initialized.";

    protected override void Start()
    {
        Task initialization;
        try
        {
            initialization = World.Current.OnlineServices.InitializeAsync();
        }
        catch (Exception ex)
        {
            Log.Error(ex.Message);
            return;
        }

        StartRoutine(WaitForServices(initialization));
    }

    // Watched from the frame loop rather than awaited, so the outcome is logged on the game's thread
    // whichever thread the services finish on.
    private static IEnumerator WaitForServices(Task initialization)
    {
        while (!initialization.IsCompleted) yield return null;

        if (initialization.IsFaulted)
        {
            var reason = initialization.Exception?.InnerException ?? initialization.Exception;
            Log.Error(reason?.Message ?? "Online services failed to initialize.");
        }
        else if (initialization.IsCanceled)
        {
            Log.Error("Online services initialization was canceled.");
        }
        else
        {
            Log.Info(InitializedLine);
        }
    }
}
