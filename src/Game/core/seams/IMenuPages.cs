namespace Brakmoor.Core;

/// <summary>The menu as the currency counters see it: whether its chapters page is showing.</summary>
public interface IMenuPages
{
    bool IsOnChaptersTab();
}
