using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Shows a character's hit points as "current / max", rounded up, each time it is enabled.</summary>
public sealed class PlayerHealthText : Component
{
    public IHitPoints? health;
    public ITextLabel? hpText;

    protected override void OnEnable()
    {
        if (Seam.Live(health) is not { } hp || hpText is null) return;
        hpText.Text = FormatHitPoints(hp.GetCurrentHealth(), hp.GetMaxHealth());
    }

    public static string FormatHitPoints(float current, float max) =>
        $"{(int)MathF.Ceiling(current)} / {(int)MathF.Ceiling(max)}";
}
