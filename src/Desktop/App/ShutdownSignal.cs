using System.Runtime.InteropServices;

namespace Domeworks.Desktop.App;

/// <summary>
/// Turns Ctrl+C, SIGTERM (and SIGQUIT/SIGHUP where they exist) into a request the frame loop polls, so the
/// game quits through its normal path and saves. If the process is torn down anyway, the exit waits a
/// moment for the loop to finish its shutdown.
/// </summary>
public sealed class ShutdownSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly ManualResetEventSlim _loopFinished = new(false);
    private volatile bool _requested;

    public ShutdownSignal()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        Register(PosixSignal.SIGTERM);
        if (!OperatingSystem.IsWindows()) Register(PosixSignal.SIGHUP);
    }

    public bool Requested => _requested;

    /// <summary>Asks the loop to stop, as a signal would.</summary>
    public void Request() => _requested = true;

    /// <summary>The loop has quit the world and closed the store.</summary>
    public void MarkFinished() => _loopFinished.Set();

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    private void Register(PosixSignal signal)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
        catch (PlatformNotSupportedException)
        {
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requested = true;
    }

    private void OnProcessExit(object? sender, EventArgs e)
    {
        _requested = true;
        _loopFinished.Wait(TimeSpan.FromSeconds(5));
    }
}
