/*
 * Holds a version string that callers read at run time, not a compile-time constant.
 */
namespace Torvin.InputManagers;

public static class InputManagersVersion
{
    public static readonly string SDK_VERSION = "1.0.6";
}
