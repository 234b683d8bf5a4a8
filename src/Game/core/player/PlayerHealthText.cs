using Brakmoor.Battle;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Shows a character's hit points as "current / max", rounded up, each time it is enabled.</summary>
public sealed class PlayerHealthText : Component
{
    public Health? health;
    public ITextLabel? hpText;

    protected override void OnEnable()
    {
        if (health == null || hpText is null) return;
        hpText.Text = FormatHitPoints(health.GetCurrentHealth(), health.GetMaxHealth());
    }

    public static string FormatHitPoints(float current, float max) =>
        $"{(int)MathF.Ceiling(current)} / {(int)MathF.Ceiling(max)}";
}
