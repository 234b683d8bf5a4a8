/*
 * Grades a pulse; DesktopHaptics indexes three-element arrays by these values, 0 to 2.
 */
namespace Brakmoor.Platform.Services;

public enum HapticStrength
{
    Light,
    Medium,
    Heavy,
}
