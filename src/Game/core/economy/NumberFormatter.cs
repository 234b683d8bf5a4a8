using System.Globalization;
using System.Text;
using Brakmoor.Platform;

namespace Brakmoor.Core;

/// <summary>
/// Number text for the whole game: plain below 1000, else two truncated decimals with "K" or "M"
/// (1999 reads 1.99K), and the "current / max" pair. Scaling is single precision and truncates, so
/// 1010 reads 1.00K. One shared builder, main thread only: a call allocates only its string, and a written pair nothing.
/// </summary>
public static class NumberFormatter
{
    private static readonly StringBuilder stringBuilder = new(32);

    public static string FormatNumber(int value)
    {
        if (value < 1000) return value.ToString(CultureInfo.InvariantCulture);
        stringBuilder.Clear();
        AppendShort(value);
        return stringBuilder.ToString();
    }

    /// <summary>The text of the smallest integer not below the value.</summary>
    public static string FormatNumber(float value) => FormatNumber(Mathf.CeilToInt(value));

    public static string FormatNumberPair(int current, int max) => WriteNumberPair(current, max, stackalloc char[32]).ToString();

    /// <summary>The "current / max" pair written into a buffer (32 characters hold any pair), so no string is made.</summary>
    public static ReadOnlySpan<char> WriteNumberPair(int current, int max, Span<char> into)
    {
        stringBuilder.Clear();
        AppendShort(current);
        stringBuilder.Append(" / ");
        AppendShort(max);
        return Written(into);
    }

    /// <summary>The number's text written into a buffer (16 characters hold any number), so no string is made.</summary>
    public static ReadOnlySpan<char> WriteNumber(int value, Span<char> into)
    {
        stringBuilder.Clear();
        AppendShort(value);
        return Written(into);
    }

    /// <summary>"+" and the number's text written into a buffer (17 characters hold any), so no string is made.</summary>
    public static ReadOnlySpan<char> WriteGain(int value, Span<char> into)
    {
        into[0] = '+';
        return into[..(WriteNumber(value, into[1..]).Length + 1)];
    }

    private static ReadOnlySpan<char> Written(Span<char> into)
    {
        int n = stringBuilder.Length;
        stringBuilder.CopyTo(0, into, n);
        return into[..n];
    }

    /// <summary>The pair of both values rounded up to integers.</summary>
    public static string FormatNumberPair(float current, float max) => FormatNumberPair(Mathf.CeilToInt(current), Mathf.CeilToInt(max));

    /// <summary>The suffixed text of a value already scaled: whole part, point, two truncated decimals, suffix.</summary>
    public static string FormatWithSuffix(float value, char suffix)
    {
        stringBuilder.Clear();
        AppendSuffixed(value, suffix);
        return stringBuilder.ToString();
    }

    private static void AppendShort(int value)
    {
        if (value >= 1_000_000)
        {
            float scaled = value * 0.000001f;
            AppendSuffixed(scaled, 'M');
        }
        else if (value >= 1000)
        {
            float scaled = value * 0.001f;
            AppendSuffixed(scaled, 'K');
        }
        else AppendInt(value);
    }

    private static void AppendSuffixed(float value, char suffix)
    {
        // A negative value reads as its size with a minus, not as two signed parts.
        if (value < 0f)
        {
            stringBuilder.Append('-');
            value = -value;
        }
        int whole = Mathf.TruncateToInt(value);
        float fraction = value - whole;
        int hundredths = Mathf.TruncateToInt(fraction * 100f);
        AppendInt(whole);
        stringBuilder.Append('.');
        if (hundredths <= 9) stringBuilder.Append('0');
        AppendInt(hundredths);
        stringBuilder.Append(suffix);
    }

    // Formatted on the stack: the builder's own interpolated append makes a string for each number.
    private static void AppendInt(int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out int n, default, CultureInfo.InvariantCulture);
        stringBuilder.Append(digits[..n]);
    }
}
