/*
 * Builds the object that popups are copied from: its label is assigned by hand, and it is switched
 * off last so that the template itself stays hidden.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Battle;

/// <summary>A floating text template for scenes that show combat texts.</summary>
public static class CombatTexts
{
    public static FloatingText Template(Transform parent, string name = "Text")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        var text = go.AddComponent<FloatingText>();
        text.label = go.AddComponent<Label>();
        go.SetActive(false);
        return text;
    }
}
