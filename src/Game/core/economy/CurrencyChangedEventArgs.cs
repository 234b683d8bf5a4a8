using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>What the currency HUD does with one change of gold or settlers; a value, so a change makes nothing.</summary>
public readonly struct CurrencyChangedEventArgs
{
    /// <summary>The counter the coins or settlers fly to instead of the HUD's default; null for the default.</summary>
    public RectTransform? CustomTarget { get; init; }

    /// <summary>No flying coins for this change.</summary>
    public bool SkipParticles { get; init; }

    /// <summary>No HUD sound for this change.</summary>
    public bool SkipSound { get; init; }
}
