namespace Domeworks.Desktop.Diagnostics;

/// <summary>
/// Frame cost of a run: simulation time and managed allocation of each <c>World.Tick</c>, and for a window
/// the length of each drawn frame. Recording allocates nothing once the buffers have grown.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Start-up (scene building, first saves, JIT) is not steady play.</summary>
    public const double SteadyAfterGameSeconds = 3.0;

    public SampleBuffer SimMs { get; } = new();
    public SampleBuffer AllocatedAll { get; } = new();
    public SampleBuffer AllocatedSteady { get; } = new();
    public SampleBuffer Fps { get; } = new();

    /// <summary>Simulation time of the ticks in steady play that saved a record or committed the store.</summary>
    public SampleBuffer SavingSimMs { get; } = new();

    /// <summary>Managed bytes of whole drawn frames (input, tick, drawing) in steady play.</summary>
    public SampleBuffer WindowFrameAllocatedSteady { get; } = new();

    /// <param name="simMs">Wall time of the tick.</param>
    /// <param name="allocatedBytes">Managed bytes allocated on the game thread during the tick.</param>
    /// <param name="gameTimeBefore">Game time when the tick began.</param>
    /// <summary>The <c>--timeline</c> rows, when asked for; it hears of every tick and drawn frame.</summary>
    public TimelineWriter? Timeline { get; set; }

    /// <summary>Simulation time of the latest tick.</summary>
    public double LastSimMs { get; private set; }

    public void RecordTick(double simMs, long allocatedBytes, double gameTimeBefore, bool saved = false)
    {
        LastSimMs = simMs;
        if (saved && gameTimeBefore >= SteadyAfterGameSeconds) SavingSimMs.Add((float)simMs);
        SimMs.Add((float)simMs);
        AllocatedAll.Add(allocatedBytes);
        if (gameTimeBefore >= SteadyAfterGameSeconds) AllocatedSteady.Add(allocatedBytes);
    }

    /// <summary>Length of one drawn frame, including the wait for the frame rate.</summary>
    public void RecordDrawnFrame(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        Fps.Add(1f / seconds);
        Timeline?.RecordDrawnFrame(1f / seconds);
    }

    /// <summary>Managed bytes allocated over one whole drawn frame that began at <paramref name="gameTimeBefore"/>.</summary>
    public void RecordWindowFrameAllocation(long bytes, double gameTimeBefore)
    {
        if (gameTimeBefore >= SteadyAfterGameSeconds) WindowFrameAllocatedSteady.Add(bytes);
    }

    /// <summary>The allocation samples the report uses: steady frames, or the whole run when it was too short.</summary>
    public SampleBuffer AllocationSamples(out double steadyFrom)
    {
        if (AllocatedSteady.Count > 0)
        {
            steadyFrom = SteadyAfterGameSeconds;
            return AllocatedSteady;
        }

        steadyFrom = 0;
        return AllocatedAll;
    }
}
