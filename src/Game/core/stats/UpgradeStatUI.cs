/*
 * Fills whichever of its four linked widgets exist from one stat row; StatsPageBuilder links them,
 * with the name on the side card.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>One of the two offers on the upgrade choice card.</summary>
public sealed class UpgradeStatUI : Component
{
    public Image? statIcon;
    public Label? statName;
    public Label? statAddValue;
    public Label? statDesc;

    public void InitStatUI(StatData? data, int addValue)
    {
        // Without data the offer keeps whatever it showed before.
        if (data is null) return;
        if (statIcon != null) statIcon.SetSprite(data.statIcon);
        if (statName != null) statName.Text = data.statName;
        if (statAddValue != null) statAddValue.SetText(NumberFormatter.WriteGain(addValue, stackalloc char[17]));
        if (statDesc != null) statDesc.Text = data.statDescription;
    }
}
