using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>Sets a part of a kept copy back to its template's place, turn, scale and rectangle, as a new copy starts.</summary>
public static class TemplatePose
{
    public static void Copy(Transform part, Transform template)
    {
        part.LocalPosition = template.LocalPosition;
        part.LocalRotation = template.LocalRotation;
        part.LocalScale = template.LocalScale;
        if (part is not RectTransform rect || template is not RectTransform from) return;
        rect.AnchorMin = from.AnchorMin;
        rect.AnchorMax = from.AnchorMax;
        rect.Pivot = from.Pivot;
        rect.AnchoredPosition = from.AnchoredPosition;
        rect.SizeDelta = from.SizeDelta;
    }
}
