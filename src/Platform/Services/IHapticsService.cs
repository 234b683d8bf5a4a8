namespace Brakmoor.Platform.Services;

/// <summary>The phone's vibration motor. May throw when the device refuses; callers guard it.</summary>
public interface IHapticsService
{
    void Pulse(HapticStrength strength);
}
