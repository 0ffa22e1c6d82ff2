namespace TorvinStack;

/// <summary>A direction a stack fills along, in the stack's own frame; stored as a 32-bit integer.</summary>
public enum StackDimension
{
    /// <summary>+Y, one item height (plus the gap) per step.</summary>
    Height = 1,

    /// <summary>−X (to the left), one item width per step.</summary>
    Width = 2,

    /// <summary>+Z (forward), one item depth per step.</summary>
    Depth = 3,
}

/// <summary>How many items fit along a dimension before the next one advances; 0 or less is unbounded.</summary>
public sealed class StackDimensionLimitEntry
{
    public StackDimension stackDimension;
    public int dimensionLimit;

    public StackDimensionLimitEntry()
    {
    }

    public StackDimensionLimitEntry(StackDimension stackDimension, int dimensionLimit)
    {
        this.stackDimension = stackDimension;
        this.dimensionLimit = dimensionLimit;
    }
}
