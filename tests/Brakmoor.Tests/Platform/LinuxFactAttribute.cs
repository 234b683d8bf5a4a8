namespace Brakmoor.Tests.Platform;

/// <summary>A test of what the game asks of Linux itself: skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}
