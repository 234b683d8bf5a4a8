using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>
/// Developer mode only: L opens the ability offer, R clears the hero's abilities, Space gives every
/// equipped ability a charge, 1 and 2 log simulated events; a small list of the keys and the count
/// shows while Tab is held.
/// </summary>
public sealed class AbilityUITester : Component
{
    public const string KeysText = "L offer  R reset  Space charge  1/2 events";
    public const Key ShowKey = Key.Tab;

    public AbilitySelectionPanel? selectionPanel;
    public AbilityManager? abilityManager;
    public Label? keysLabel;
    public GameObject? keysList;

    private int shownCount = -1;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.L) && selectionPanel != null) selectionPanel.ShowAbilityChoices();
        if (Input.GetKeyDown(Key.R) && abilityManager != null) abilityManager.ResetAllAbilities();
        if (Input.GetKeyDown(Key.Space) && abilityManager != null)
            foreach (var ability in abilityManager.GetAllAbilities()) ability.OnChargeGained();
        if (Input.GetKeyDown(Key.Alpha1)) Log.Info("[AbilityUITester] Simulated event 1: the hero attacks.");
        if (Input.GetKeyDown(Key.Alpha2)) Log.Info("[AbilityUITester] Simulated event 2: the hero is hit.");
        bool show = Input.GetKey(ShowKey);
        if (keysList != null && keysList.ActiveSelf != show) keysList.SetActive(show);
        int count = abilityManager != null ? abilityManager.GetAbilityCount() : 0;
        if (count == shownCount || keysLabel == null) return;
        shownCount = count;
        // Written into the label's own letters (room made at its first writing): a gain or a reset makes no text.
        Span<char> text = stackalloc char[KeysText.Length + 32];
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        text.TryWrite(culture, $"{KeysText}\nAbilities: {count}/{AbilityManager.MAX_ABILITIES}", out int n);
        keysLabel.ReserveText(text.Length);
        keysLabel.SetText(text[..n]);
    }
}
