using System.Globalization;
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A floating popup (a damage number or a short word) and the template it is copied from: the
/// template hands out its copies from a pool, each copy pops, rises and fades, then goes back to the
/// pool. The pool grows when every copy is showing; once warm a popup allocates nothing.
/// </summary>
public sealed class FloatingText : Component
{
    public Label? label;

    /// <summary>Canvas units the popup rises over its life.</summary>
    public float rise = 160f;
    public float lifetime = 1.1f;

    /// <summary>Scale at birth, settling to 1 over <see cref="popDuration"/>.</summary>
    public float popScale = 1.5f;
    public float popDuration = 0.15f;

    /// <summary>The share of the life after which the popup fades out.</summary>
    public float fadeFrom = 0.6f;

    private readonly List<FloatingText> copies = new();
    private FloatingText? template;
    private Color baseColor = Color.White;
    private Vector2 start;
    private float age;
    private long shownAt;
    private long spawned;

    /// <summary>The text last shown by this copy.</summary>
    public string Text => label != null ? label.Text : "";

    /// <summary>Which showing this copy is of its template (1 for the first popup), to read popups in order.</summary>
    public long ShownAt => shownAt;

    /// <summary>The template this copy came from; null on a template.</summary>
    public FloatingText? Template => template;

    public int PoolSize => copies.Count;

    /// <summary>Makes copies ahead of play so the first popups allocate nothing.</summary>
    public void Prewarm(RectTransform parent, int count)
    {
        while (copies.Count < count) NewCopy(parent).GameObject.SetActive(false);
    }

    public FloatingText? Spawn(RectTransform parent, Vector2 anchoredPosition, string text)
    {
        var copy = FreeCopy(parent);
        if (copy.label != null) copy.label.Text = text;
        copy.Begin(anchoredPosition, ++spawned);
        return copy;
    }

    /// <summary>Shows characters copied into the popup's own label, so that no text is made for them.</summary>
    public FloatingText? Spawn(RectTransform parent, Vector2 anchoredPosition, ReadOnlySpan<char> text)
    {
        var copy = FreeCopy(parent);
        if (copy.label != null) copy.label.SetText(text);
        copy.Begin(anchoredPosition, ++spawned);
        return copy;
    }

    /// <summary>A whole number in plain decimal ("-14"), after a short prefix such as "+"; a number never shown before makes no text either.</summary>
    public FloatingText? SpawnNumber(RectTransform parent, Vector2 anchoredPosition, int number, ReadOnlySpan<char> prefix = default)
    {
        Span<char> text = stackalloc char[MaxPrefix + 11];
        prefix = prefix[..Math.Min(prefix.Length, MaxPrefix)];
        prefix.CopyTo(text);
        number.TryFormat(text[prefix.Length..], out int written, provider: CultureInfo.InvariantCulture);
        return Spawn(parent, anchoredPosition, text[..(prefix.Length + written)]);
    }

    private const int MaxPrefix = 4;

    private FloatingText FreeCopy(RectTransform parent)
    {
        for (int i = 0; i < copies.Count; i++)
        {
            var c = copies[i];
            if (c != null && !c.GameObject.ActiveSelf)
            {
                if (!ReferenceEquals(c.Transform.Parent, parent)) c.Transform.SetParent(parent, false);
                return c;
            }
        }
        return NewCopy(parent);
    }

    private FloatingText NewCopy(RectTransform parent)
    {
        bool wasActive = GameObject.ActiveSelf;
        var copy = Instantiate(this, parent, false);
        copy.template = this;
        copy.copies.Clear();
        copy.baseColor = label != null ? label.Color : Color.White;
        copies.Add(copy);
        if (!wasActive) copy.GameObject.SetActive(false);
        return copy;
    }

    private void Begin(Vector2 at, long order)
    {
        start = at;
        age = 0f;
        shownAt = order;
        Transform.SetAsLastSibling();
        Place();
        GameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        if (template is null) return;
        age += Time.DeltaTime;
        if (age >= lifetime)
        {
            GameObject.SetActive(false);
            return;
        }
        Place();
    }

    private void Place()
    {
        float t = lifetime > 0f ? Math.Clamp(age / lifetime, 0f, 1f) : 1f;
        // Quick at first, slowing at the top.
        float eased = 1f - (1f - t) * (1f - t);
        if (Transform is RectTransform rt) rt.AnchoredPosition = start + new Vector2(0f, rise * eased);
        float pop = popDuration > 0f ? Math.Clamp(age / popDuration, 0f, 1f) : 1f;
        float s = popScale + (1f - popScale) * pop;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (label != null)
        {
            float alpha = t <= fadeFrom ? 1f : 1f - (t - fadeFrom) / MathF.Max(0.0001f, 1f - fadeFrom);
            label.Color = new Color(baseColor.R, baseColor.G, baseColor.B, baseColor.A * alpha);
        }
    }
}
