namespace Torvin.UIManager;

/// <summary>The axis a continuous rotation turns about; stored as a 32-bit integer.</summary>
public enum RotateAxis
{
    XAxis = 0,
    YAxis = 1,
    ZAxis = 2,
}
