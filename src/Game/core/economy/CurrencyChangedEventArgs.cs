using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>What the currency HUD does with one change of gold or settlers.</summary>
public sealed class CurrencyChangedEventArgs
{
    /// <summary>The counter the coins or settlers fly to instead of the HUD's default; null for the default.</summary>
    public RectTransform? CustomTarget { get; set; }

    /// <summary>No flying coins for this change.</summary>
    public bool SkipParticles { get; set; }

    /// <summary>No HUD sound for this change.</summary>
    public bool SkipSound { get; set; }
}
