using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>
/// A plain health bar on the canvas: a fill and "current / max" for the health it follows, and a
/// title (the opponent's enemy type, or its name in challenge fights). The text changes only when
/// the whole numbers do.
/// </summary>
public sealed class BattleHealthBar : Component
{
    public Health? health;
    public Image? fill;
    public Label? valueLabel;
    public Label? titleLabel;
    public HPSliderType sliderType;

    private int shownCurrent = -1, shownMax = -1;

    public void SetSliderType(HPSliderType type) => sliderType = type;

    public void Init(Health health)
    {
        this.health = health;
        shownCurrent = shownMax = -1;
        Refresh();
    }

    public void SetPVPEnemyData(EnemyData data) => SetTitle(data.id);

    /// <summary>The type's name; an opponent without a type goes by its object's name ("Enemy", "Boss").</summary>
    public void SetEnemyTypeIcon(EnemyType type)
    {
        var data = type == EnemyType.None ? null : EnemyBalanceManager.Instance?.GetEnemiesTypeData()?.GetEnemyTypeData(type);
        SetTitle(data?.name ?? (health != null ? health.GameObject.Name : ""));
    }

    public void SetTitle(string text)
    {
        if (titleLabel != null) titleLabel.Text = text;
    }

    protected override void LateUpdate()
    {
        // An opponent's bar goes with its opponent.
        if (sliderType != HPSliderType.Player && health != null && !health.GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        if (health == null) return;
        int max = (int)MathF.Ceiling(health.maxHealth);
        int current = Math.Clamp((int)MathF.Ceiling(health.currentHealth), 0, Math.Max(0, max));
        if (current == shownCurrent && max == shownMax) return;
        shownCurrent = current;
        shownMax = max;
        if (fill != null) fill.FillAmount = max > 0 ? (float)current / max : 0f;
        if (valueLabel != null) valueLabel.Text = NumberFormatter.FormatNumberPair(current, max);
    }
}
