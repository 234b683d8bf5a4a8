namespace Brakmoor.Platform.Services;

/// <summary>Hands a checked link to the system's opener.</summary>
public interface IUrlLauncher
{
    bool Launch(string url);
}
